/*
 * Opens the game log over an existing file of a given size and checks whether the new line is
 * appended or the old file is first moved to a ".1" copy.
 */
using HexPop.Hosting;
using HexPop.Runtime;
using HexPop.TestSupport;

namespace HexPop.Tests.Hosting;

public sealed class GameLogFileTests : WorldTest
{
    [Theory]
    [InlineData(1000, false)]
    [InlineData((1024 * 1024) + 1, true)]
    public void The_log_goes_on_in_the_data_folder_and_starts_afresh_once_past_a_megabyte(int before, bool rotated)
    {
        var folder = Path.Combine(Path.GetTempPath(), "hexpop-log-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, GameLogFile.FileName);
        // The newline counts too, so the file is exactly "before" bytes long; 1048577 is the first
        // size past a megabyte.
        File.WriteAllText(path, new string('o', before - 1) + "\n");
        try
        {
            using (GameLogFile.Open(folder))
            {
                Log.Warning("a line of this run");
            }

            Log.Warning("after the file was closed");
            var text = File.ReadAllText(path);
            Assert.Contains("[Warning] a line of this run", text);
            Assert.DoesNotContain("after the file was closed", text);
            // The old content is all "o", so a file still starting with "o" was continued, not
            // replaced.
            Assert.Equal(rotated, !text.StartsWith('o'));
            Assert.Equal(rotated, File.Exists(path + ".1"));
            if (rotated)
            {
                Assert.Equal(before, new FileInfo(path + ".1").Length);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
