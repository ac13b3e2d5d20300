/*
 * Holds the text of the operator pages' stylesheet and the path the pages link to it by. The
 * content security policy allows styles only from the pages' own origin, so a rule must live here
 * to take effect; a style attribute or block in a page would be ignored.
 */
namespace HexPop.RewardServer.Operator;

/// <summary>The console's one stylesheet, served from the server itself so the pages need no inline style.</summary>
internal static class OperatorStyle
{
    /// <summary>
    /// Relative to the site, which keeps it within the policy's own-origin rule; OperatorHtml.Begin
    /// puts it in the head of each page it starts.
    /// </summary>
    public const string Path = "/operator/operator.css";

    /// <summary>
    /// The class names are tied to the pages' markup by text alone, so renaming one here, such as
    /// signal or quiet, drops its styling in ReviewQueuePage with no compile error. The closing
    /// quotes set the indentation that is stripped, so no line may start to the left of them.
    /// </summary>
    public const string Css = """
        body{font-family:"DejaVu Sans",sans-serif;margin:0 24px 24px;color:#1d2433;background:#f5f7fb;font-size:14px}
        nav{display:flex;gap:18px;align-items:center;padding:10px 0;border-bottom:1px solid #d5dbe6;margin-bottom:8px}
        nav a{color:#1f4fa3;text-decoration:none;font-weight:bold}
        nav .signout{margin-left:auto}
        h1{font-size:22px;margin:12px 0}
        h2{font-size:16px;margin:20px 0 6px}
        table{border-collapse:collapse;background:#fff}
        td,th{border:1px solid #d5dbe6;padding:3px 7px;vertical-align:top;text-align:left}
        th{background:#e9eef7}
        td.num,th.num{text-align:right}
        form.filters{display:flex;flex-wrap:wrap;gap:10px;align-items:end;margin:8px 0 12px}
        form.filters label{display:flex;flex-direction:column;font-size:12px;color:#4a5568}
        input,select,button{font:inherit;padding:3px 6px}
        button{background:#1f4fa3;color:#fff;border:0;border-radius:4px;padding:5px 12px;cursor:pointer}
        button.reject{background:#b33a3a}
        .charts{display:flex;flex-wrap:wrap;gap:18px}
        figure{margin:0}
        .chart{background:#fff;border:1px solid #d5dbe6;border-radius:6px;padding:8px}
        .chart h2{margin:0 0 4px}
        .cards{display:flex;gap:14px;margin:8px 0}
        .card{background:#fff;border:1px solid #d5dbe6;border-radius:6px;padding:8px 14px;min-width:150px}
        .card b{display:block;font-size:20px}
        .signal{color:#b33a3a;font-weight:bold}
        .quiet{color:#6b7385}
        .error{background:#fdecec;border:1px solid #e3a5a5;padding:8px 12px;border-radius:4px}
        .notice{background:#e8f5e9;border:1px solid #9bc9a0;padding:8px 12px;border-radius:4px}
        .login{max-width:360px;margin-top:40px;background:#fff;padding:16px;border:1px solid #d5dbe6;border-radius:6px}
        .login input{width:100%;box-sizing:border-box;margin:6px 0 12px}
        .legend span{margin-right:12px}
        .pager{margin:10px 0}
        """;
}
