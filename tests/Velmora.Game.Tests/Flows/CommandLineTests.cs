/*
 * Runs the built game as a separate process and judges it by exit code, error output and the files
 * it leaves. Executable finds the build and starts it, and the two attributes skip their tests
 * when there is none. Each test has its own temporary folder, handed to the game through
 * VELMORA_DATA_DIR, so runs share data only when a test starts several on the same folder.
 */
using System.Diagnostics;
using Velmora.Engine;

namespace Velmora.Game.Tests.Flows;

/// <summary>The built game, started as a player starts it.</summary>
internal static class Executable
{
    public static readonly string? Dll = Find();

    /// <summary>
    /// Climbs from the test's output folder to the one holding Velmora.slnx, then looks for a build
    /// below it. Release is tried first, so it is the one tested when both exist. Null means no
    /// root or no build, and the attributes turn that into a skip.
    /// </summary>
    static string? Find()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Velmora.slnx"))) dir = dir.Parent;
        if (dir is null) return null;
        foreach (var config in new[] { "Release", "Debug" })
        {
            var dll = Path.Combine(dir.FullName, "src", "Velmora", "bin", config, "net10.0", "Velmora.dll");
            if (File.Exists(dll)) return dll;
        }
        return null;
    }

    /// <summary>
    /// Needs a Dll that is not null, which the attributes ensure for their tests. The caller owns
    /// the process and has to end it.
    /// </summary>
    public static Process Start(string dataDir, Action<IDictionary<string, string?>>? env, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(Dll!);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["VELMORA_DATA_DIR"] = dataDir;
        info.Environment.Remove("DISPLAY");
        // Runs last so that a test can undo the settings above, as the HOME case does when it
        // removes VELMORA_DATA_DIR.
        env?.Invoke(info.Environment);
        return Process.Start(info)!;
    }

    public static (int Code, string Errors) Run(string dataDir, Action<IDictionary<string, string?>>? env, params string[] args)
    {
        using var p = Start(dataDir, env, args);
        // Both streams are drained while the game runs. With a full pipe that nobody reads, the
        // game would block on its output and the wait below would time out.
        var errors = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            // Disposing a Process does not end it, so a hung game has to be killed here or it
            // would outlive the test.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not end: " + string.Join(' ', args));
        }
        return (p.ExitCode, errors.Result);
    }
}

public sealed class ExecutableFactAttribute : FactAttribute
{
    public ExecutableFactAttribute()
    {
        if (Executable.Dll is null) Skip = "the game's executable is not built";
    }
}

public sealed class ExecutableTheoryAttribute : TheoryAttribute
{
    public ExecutableTheoryAttribute()
    {
        if (Executable.Dll is null) Skip = "the game's executable is not built";
    }
}

public sealed class CommandLineTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "velmora-cli-" + Guid.NewGuid().ToString("N")[..12]);

    public CommandLineTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    string Data => Path.Combine(_dir, "data");

    /// <summary>
    /// Each row holds a label for the failure text, the arguments, the exit code and a part of the
    /// message. {file}, {dir} and {nohome} are filled in by the test, since its folder is not known
    /// here. 2147483648 is one more than the largest int, and {file}/shot.png fails because a plain
    /// file cannot contain anything.
    /// </summary>
    public static TheoryData<string, string[], int, string> Refusals => new()
    {
        { "frames beyond any number", ["--headless", "--frames", "99999999999"], 2, "--frames 99999999999 is too large: at most 2147483647" },
        { "frames just past the largest", ["--headless", "--frames", "2147483648"], 2, "is too large" },
        { "no frames at all", ["--headless", "--frames", "0"], 2, "--frames needs a positive whole number" },
        { "a picture where no folder can be made", ["--frames", "2", "--screenshot", "{file}/shot.png"], 2, "--screenshot: cannot write" },
        { "a picture path that is a folder", ["--frames", "2", "--screenshot", "{dir}"], 2, "it is a folder" },
        { "a home folder that is not absolute", ["--headless", "--frames", "1", "{nohome}"], 5, "HOME is 'relative-home', not an absolute path" },
    };

    [ExecutableTheory]
    [MemberData(nameof(Refusals))]
    public void Options_the_game_cannot_honour_are_refused_with_a_clear_message_and_an_exit_code(string why, string[] args, int code, string message)
    {
        string file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "x");
        // {nohome} is a marker, not an option: it is dropped from the arguments and changes the
        // environment instead.
        bool noHome = args.Contains("{nohome}");
        var real = args.Where(a => a != "{nohome}").Select(a => a.Replace("{file}", file, StringComparison.Ordinal).Replace("{dir}", _dir, StringComparison.Ordinal)).ToArray();
        var result = Executable.Run(Data, env =>
        {
            if (!noHome) return;
            // Both variables go, so that the relative HOME is what the game has to judge.
            env.Remove("VELMORA_DATA_DIR");
            env.Remove("XDG_DATA_HOME");
            env["HOME"] = "relative-home";
        }, real);
        Assert.True(result.Code == code, why + ": exit " + result.Code + ", " + result.Errors);
        Assert.Contains(message, result.Errors, StringComparison.Ordinal);
        if (noHome) Assert.False(Directory.Exists(Path.Combine(AppContext.BaseDirectory, "relative-home")));
    }

    [ExecutableFact]
    public void A_second_game_on_the_same_data_folder_says_the_game_is_running_and_leaves()
    {
        // Started without --frames, so it keeps running and holds the folder until it is killed
        // below.
        using var first = Executable.Start(Data, null, "--headless");
        try
        {
            string log = Path.Combine(Data, "Player.log");
            // Waits up to 60 seconds for a line from the preferences file in the log, a sign that
            // the first game has reached its data folder. Starting the second sooner would leave
            // open which of them gets the lock.
            var until = DateTime.UtcNow.AddSeconds(60);
            while (DateTime.UtcNow < until && !(File.Exists(log) && ReadShared(log).Contains("[PlayerPrefsFile]", StringComparison.Ordinal))) Thread.Sleep(100);
            Assert.True(File.Exists(Path.Combine(Data, InstanceLock.FileName)));

            var second = Executable.Run(Data, null, "--headless", "--frames", "1");
            Assert.Equal(6, second.Code);
            Assert.Contains("Velmora is already running with the data folder " + Data, second.Errors, StringComparison.Ordinal);
        }
        finally
        {
            first.Kill(entireProcessTree: true);
            // Kill only asks for the end. Without this wait the third run could start while the
            // lock is still held.
            first.WaitForExit();
        }

        // The lock goes with the process, even a killed one.
        var third = Executable.Run(Data, null, "--headless", "--frames", "2");
        Assert.True(third.Code == 0, third.Errors);
    }

    static string ReadShared(string path)
    {
        // The running game may still have the log open for writing, so the reader has to allow
        // that. File.ReadAllText shares for reading only and could be refused.
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
    }
}
