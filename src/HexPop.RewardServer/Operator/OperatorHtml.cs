using System.Text;

namespace HexPop.RewardServer.Operator;

/// <summary>The frame the operator's HTML pages share: one plain table style, no script.</summary>
internal static class OperatorHtml
{
    /// <summary>A page begun up to its heading; the caller adds the body and ends it with "&lt;/body&gt;&lt;/html&gt;".</summary>
    public static StringBuilder Begin(string title, string heading) => new StringBuilder()
        .Append("<!DOCTYPE html><html><head><meta charset=\"utf-8\"><title>").Append(title).Append("</title>")
        .Append("<style>body{font-family:sans-serif}table{border-collapse:collapse}td,th{border:1px solid #ccc;padding:2px 6px;vertical-align:top;text-align:left}</style>")
        .Append("</head><body><h1>").Append(heading).Append("</h1>");
}
