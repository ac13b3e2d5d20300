/*
 * Tests how InstallKey.LoadOrCreate makes, shares and guards the key file in a data folder. The
 * first call writes a key and later calls read it back, also when several callers race for it. A
 * malformed file raises an error, while a sound one with loose permissions is kept and tightened.
 */
using HexPop.Shared;

namespace HexPop.RewardServer.Tests;

public sealed class InstallKeyTests
{
    [Fact]
    public void The_key_is_made_once_as_18_letters_in_a_file_only_the_player_reads()
    {
        using var folder = new TempFolder();
        string data = Path.Combine(folder.Path, "data");

        // The "data" folder does not exist yet, so the first call has to create it as well as the
        // key.
        string first = InstallKey.LoadOrCreate(data);
        string again = InstallKey.LoadOrCreate(data);

        Assert.Matches("^[a-z]{18}$", first);
        Assert.Equal(first, again);
        string path = Path.Combine(data, InstallKey.FileName);
        Assert.Equal(first, File.ReadAllText(path));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        // One file in the folder means that no temporary or lock file is left beside the key.
        Assert.Single(Directory.GetFiles(data));
        Assert.NotEqual(first, InstallKey.LoadOrCreate(Path.Combine(folder.Path, "other")));
    }

    [Fact]
    public async Task Starting_together_the_game_and_its_server_end_up_with_one_key()
    {
        using var folder = new TempFolder();
        // Many rounds, each a fresh folder: the race is between the first look and the first write.
        for (int round = 0; round < 50; round++)
        {
            string data = Path.Combine(folder.Path, round.ToString(System.Globalization.CultureInfo.InvariantCulture));
            using var gate = new Barrier(8);

            string[] keys = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(() =>
            {
                // The barrier holds the callers until all 8 are ready, so they reach LoadOrCreate
                // nearly together and the race is likely to happen.
                gate.SignalAndWait();
                return InstallKey.LoadOrCreate(data);
            })));

            // A caller that loses the race must return the winner's key, not the one it would have
            // written itself.
            Assert.Single(keys.Distinct());
            Assert.Equal(keys[0], File.ReadAllText(Path.Combine(data, InstallKey.FileName)));
            Assert.Single(Directory.GetFiles(data));
        }
    }

    /// <summary>
    /// The second case has the right length, 18, but capital letters, so length alone does not make
    /// a key valid.
    /// </summary>
    [Theory]
    [InlineData("short")]
    [InlineData("ABCDEFGHIJKLMNOPQR")]
    [InlineData("")]
    public void A_damaged_key_file_is_refused_rather_than_replaced(string content)
    {
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, InstallKey.FileName), content);
        // Not a file another process is still writing: that one would be waited for.
        File.SetLastWriteTimeUtc(Path.Combine(folder.Path, InstallKey.FileName), DateTime.UtcNow.AddHours(-1));

        Assert.Throws<IOException>(() => InstallKey.LoadOrCreate(folder.Path));
        // The content must survive the refusal, so the damaged file is still there to be examined.
        Assert.Equal(content, File.ReadAllText(Path.Combine(folder.Path, InstallKey.FileName)));
    }

    [Fact]
    public void A_key_file_readable_by_others_is_narrowed_to_the_player()
    {
        if (OperatingSystem.IsWindows())
            return;
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, InstallKey.FileName);
        File.WriteAllText(path, "abcdefghijklmnopqr");
        // Starts from mode 0644; loading must bring it to 0600 and keep the key, which is a valid
        // one of 18 lowercase letters.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        Assert.Equal("abcdefghijklmnopqr", InstallKey.LoadOrCreate(folder.Path));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }
}
