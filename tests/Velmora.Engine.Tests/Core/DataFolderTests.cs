namespace Velmora.Engine.Tests.Core;

public class DataFolderTests
{
    /// <summary>
    /// Columns are the reason, VELMORA_DATA_DIR, XDG_DATA_HOME, the home folder and the expected
    /// path, where null means refusal. The first setting that can be used wins. A relative path is
    /// resolved only for the game's own variable, which is also the one used without a Velmora
    /// subfolder.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, string?> Folders => new()
    {
        { "the game's own variable, made absolute", "saves", null, "/home/ada", "{cwd}/saves" },
        { "the data home", null, "/data", "/home/ada", "/data/Velmora" },
        { "a data home that is not absolute is ignored", null, "data", "/home/ada", "/home/ada/.local/share/Velmora" },
        { "the home folder", null, null, "/home/ada", "/home/ada/.local/share/Velmora" },
        { "no home folder", null, null, "", null },
        { "a home folder that is not absolute", null, null, "ada", null },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void The_data_folder_is_always_absolute_or_refused_with_a_reason(string why, string? own, string? xdg, string? home, string? expected)
    {
        string? Env(string name) => name switch { "VELMORA_DATA_DIR" => own, "XDG_DATA_HOME" => xdg, _ => null };
        bool ok = Application.TryResolveDataPath(Env, home, out var path, out var error);
        if (expected is null)
        {
            Assert.False(ok, why + ": " + path);
            Assert.Contains("set HOME, XDG_DATA_HOME or VELMORA_DATA_DIR", error, StringComparison.Ordinal);
            return;
        }
        Assert.True(ok, why + ": " + error);
        // The working directory is known only at run time, so the table carries a {cwd} marker
        // that is filled in here.
        Assert.Equal(expected.Replace("{cwd}", Directory.GetCurrentDirectory(), StringComparison.Ordinal), path);
        Assert.True(Path.IsPathRooted(path));
    }

    [Fact]
    public void One_data_folder_takes_one_game_at_a_time()
    {
        // The folder is not created here: TryAcquire has to make it, or the delete at the end
        // would throw.
        string dir = Path.Combine(Path.GetTempPath(), "velmora-lock-" + Guid.NewGuid().ToString("N")[..12]);
        try
        {
            Assert.Equal(InstanceLock.Outcome.Acquired, InstanceLock.TryAcquire(dir, out var first, out _));
            using (first)
            {
                Assert.Equal(InstanceLock.Outcome.HeldByAnother, InstanceLock.TryAcquire(dir, out var second, out var message));
                Assert.Null(second);
                Assert.Contains("Velmora is already running with the data folder " + dir, message, StringComparison.Ordinal);
            }
            // Succeeds only because leaving the using block disposed the first lock.
            Assert.Equal(InstanceLock.Outcome.Acquired, InstanceLock.TryAcquire(dir, out var third, out _));
            third!.Dispose();
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
