using HexPop.Hosting;

namespace HexPop.Tests.Hosting;

/// <summary>
/// The game runs the reference server as a program of its own: its assembly must not come to depend on
/// the server's, or the game's build would need ASP.NET Core and ship the PostgreSQL driver again.
/// </summary>
public sealed class GameDependenciesTests
{
    [Fact]
    public void The_game_references_neither_the_server_nor_its_web_and_database_stacks()
    {
        var game = typeof(EmbeddedServer).Assembly;
        var names = game.GetReferencedAssemblies().Select(a => a.Name ?? string.Empty).ToList();

        Assert.Contains("Tovasi", names); // the list is the real one
        Assert.DoesNotContain(names, n => n == EmbeddedServer.ProgramName
            || n.StartsWith("Microsoft.AspNetCore", StringComparison.Ordinal)
            || n.StartsWith("Npgsql", StringComparison.Ordinal));
    }

    [Fact]
    public void The_server_program_is_found_where_the_game_runs_from()
    {
        var folder = EmbeddedServer.ProgramFolder();

        Assert.True(File.Exists(Path.Combine(folder, EmbeddedServer.ProgramName + ".dll")), folder);
    }
}
