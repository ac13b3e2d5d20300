/*
 * Checks which server addresses are accepted, by storing each one as ServerUrl and reading back
 * both the verdict of IsAllowedServer and the request address that CashUrl builds.
 */
namespace Pelio.Tests;

public sealed class ServerAddressTests : PelioTest
{
    [Theory]
    [InlineData("https://rewards.example.com", true)]
    [InlineData("https://203.0.113.7:8443/", true)]
    [InlineData("http://127.0.0.1:41234/", true)]
    [InlineData("http://localhost:5380", true)]
    [InlineData("http://[::1]:5380", true)]
    [InlineData("http://rewards.example.com", false)]
    [InlineData("http://192.168.1.20:5380", false)]
    [InlineData("ftp://127.0.0.1/", false)]
    [InlineData("rewards.example.com", false)]
    [InlineData(null, false)]
    public void Plain_http_is_used_only_to_this_machine(string? url, bool allowed)
    {
        // Storing a refused address, null included, must not throw, because the refusal is read
        // back from CashUrl afterwards.
        PelioSettings.ServerUrl = url;

        Assert.Equal(allowed, PelioSettings.IsAllowedServer(url));
        // A refused address never becomes a request target: what is left is a bare path.
        Assert.Equal(allowed ? url!.TrimEnd('/') + "/v1/cash/review" : "/v1/cash/review", PelioSettings.CashUrl);
    }
}
