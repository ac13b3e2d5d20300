using System.Security.Cryptography;
using System.Text;
using HexPop.RewardServer.Storage.Operator;

namespace HexPop.RewardServer.Operator.Access;

/// <summary>
/// Browser sign-in for the operator. A session is a random cookie whose SHA-256 the store keeps with the
/// session's form token and end time, so every instance on one database knows every session and a stolen
/// database holds no usable cookie. Failed sign-ins are counted per client address in the store too.
/// </summary>
internal sealed class OperatorSessions(IOperatorStore store, OperatorToken token, TimeProvider clock)
{
    public const string SessionCookie = "hexpop_operator";
    public const string LoginCookie = "hexpop_login";
    public const string CsrfField = "csrf";
    public const string CsrfHeader = "X-CSRF-Token";

    /// <summary>A session ends this long after sign-in, however much it is used.</summary>
    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(8);

    /// <summary>Failed sign-ins an address may make in <see cref="FailureWindow"/> before it must wait.</summary>
    public const int MaxFailures = 5;

    public static readonly TimeSpan FailureWindow = TimeSpan.FromMinutes(15);

    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>The caller, or null: a bearer header decides alone when sent; else the session cookie, if its session lives.</summary>
    public async Task<OperatorCaller?> IdentifyAsync(HttpContext context)
    {
        if (OperatorToken.IsPresented(context.Request))
            return token.Admits(context.Request) ? OperatorCaller.Bearer : null;

        if (context.Request.Cookies[SessionCookie] is not { Length: > 0 and < 100 } cookie)
            return null;
        OperatorSessionRow? session = await store.FindSessionAsync(Hash(cookie), Now, context.RequestAborted);
        return session is null ? null : new OperatorCaller(session.TokenHash, session.CsrfToken);
    }

    /// <summary>True when a session's request carries its form token (in the form or the header); a bearer caller needs none.</summary>
    public static bool CarriesCsrf(OperatorCaller caller, string? presented) =>
        !caller.IsSession || (presented is not null && FixedEquals(presented, caller.CsrfToken!));

    public static string? PresentedCsrf(HttpRequest request, IFormCollection? form) =>
        form is not null && form[CsrfField].Count == 1 ? form[CsrfField][0]
        : request.Headers[CsrfHeader].Count == 1 ? request.Headers[CsrfHeader][0]
        : null;

    /// <summary>A fresh token for the sign-in form, set as a cookie too: a sign-in must present both (a forged cross-site form cannot read the cookie).</summary>
    public static string IssueLoginToken(HttpContext context)
    {
        string value = RandomText();
        context.Response.Cookies.Append(LoginCookie, value, CookieOptions(context, TimeSpan.FromHours(1)));
        return value;
    }

    public static bool LoginTokenMatches(HttpContext context, string? presented) =>
        context.Request.Cookies[LoginCookie] is { Length: > 0 } cookie && presented is not null && FixedEquals(cookie, presented);

    public async Task<bool> IsThrottledAsync(string address, CancellationToken ct) =>
        await store.CountLoginFailuresAsync(address, Now - (long)FailureWindow.TotalMilliseconds, ct) >= MaxFailures;

    public Task<long> RecordFailureAsync(string address, CancellationToken ct) =>
        store.AddLoginFailureAsync(address, Now, Now - (long)FailureWindow.TotalMilliseconds, ct);

    public bool TokenMatches(string presented) => token.Matches(presented);

    /// <summary>Starts a session and sets its cookie.</summary>
    public async Task StartAsync(HttpContext context)
    {
        string cookie = RandomText();
        long now = Now;
        await store.AddSessionAsync(new OperatorSessionRow(Hash(cookie), RandomText(), now, now + (long)Lifetime.TotalMilliseconds), context.RequestAborted);
        context.Response.Cookies.Append(SessionCookie, cookie, CookieOptions(context, Lifetime));
        context.Response.Cookies.Delete(LoginCookie, CookieOptions(context, TimeSpan.Zero));
    }

    public async Task EndAsync(HttpContext context, OperatorCaller caller)
    {
        if (caller.SessionHash is { } hash)
            await store.EndSessionAsync(hash, Now, context.RequestAborted);
        context.Response.Cookies.Delete(SessionCookie, CookieOptions(context, TimeSpan.Zero));
    }

    /// <summary>
    /// HttpOnly and SameSite=Strict always; Secure when the request came over TLS, directly or through the
    /// TLS-terminating proxy this server is meant to sit behind (a forged header only makes it stricter).
    /// </summary>
    private static CookieOptions CookieOptions(HttpContext context, TimeSpan lifetime) => new()
    {
        HttpOnly = true,
        SameSite = SameSiteMode.Strict,
        Secure = context.Request.IsHttps || string.Equals(context.Request.Headers["X-Forwarded-Proto"].ToString(), "https", StringComparison.OrdinalIgnoreCase),
        Path = "/operator",
        MaxAge = lifetime,
        IsEssential = true,
    };

    private static string Hash(string cookie) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(cookie)));

    private static string RandomText() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static bool FixedEquals(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(a)), SHA256.HashData(Encoding.UTF8.GetBytes(b)));
}
