/*
 * Checks that UserSettingsFile.Apply turns "name = value" lines into environment variables,
 * returns how many it set, and leaves existing ones alone.
 */
using HexPop.Hosting;
using HexPop.TestSupport;

namespace HexPop.Tests.Hosting;

public sealed class UserSettingsFileTests : WorldTest
{
    private readonly string _file = Path.Combine(Path.GetTempPath(), "hexpop-conf-" + Guid.NewGuid().ToString("N") + ".conf");

    [Fact]
    public void Fills_unset_variables_keeps_the_environment_and_skips_bad_lines()
    {
        Environment.SetEnvironmentVariable("HEXPOP_TEST_SET", "from-env");
        Environment.SetEnvironmentVariable("HEXPOP_TEST_NEW", null);
        // Only the third line counts: it splits at its first equals sign and is trimmed, giving
        // "fill me = twice". The fourth yields to the environment; the last three are reported by
        // number, counted from 1 with the comment and blank line included.
        File.WriteAllLines(_file, new[]
        {
            "# comment",
            string.Empty,
            "HEXPOP_TEST_NEW = fill me = twice ",
            "HEXPOP_TEST_SET=from-file",
            "PATH=/evil",
            "HEXPOP_DATA_DIR=/elsewhere",
            "no equals sign",
        });
        try
        {
            Assert.Equal(1, UserSettingsFile.Apply(_file));
            Assert.Equal("fill me = twice", Environment.GetEnvironmentVariable("HEXPOP_TEST_NEW"));
            Assert.Equal("from-env", Environment.GetEnvironmentVariable("HEXPOP_TEST_SET"));
            Assert.NotEqual("/evil", Environment.GetEnvironmentVariable("PATH"));
            Assert.True(LogCapture.ContainsPart("line 5 ignored"));
            Assert.True(LogCapture.ContainsPart("line 6 ignored"));
            Assert.True(LogCapture.ContainsPart("line 7 ignored"));
        }
        finally
        {
            // Environment variables belong to the whole process, so they are removed even when an
            // assertion fails.
            Environment.SetEnvironmentVariable("HEXPOP_TEST_SET", null);
            Environment.SetEnvironmentVariable("HEXPOP_TEST_NEW", null);
        }
    }

    [Fact]
    public void A_missing_file_changes_nothing() => Assert.Equal(0, UserSettingsFile.Apply(_file));

    public override void Dispose()
    {
        // File.Delete accepts a file that does not exist, as after the missing-file test.
        File.Delete(_file);
        base.Dispose();
    }
}
