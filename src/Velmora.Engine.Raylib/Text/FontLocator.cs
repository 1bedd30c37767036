/*
 * Resolves fontconfig patterns to a font file and face index by running fc-match and reading what
 * it prints. Match answers from a cache under a lock and falls through to Run for a new pattern;
 * Available sends a probe down the same path. Once the process fails to start or be read, a flag
 * makes Run return none at once.
 */
using System.Diagnostics;

namespace Velmora.Engine.Raylib;

/// <summary>Finds font files on the system through fontconfig's fc-match.</summary>
internal static class FontLocator
{
    /// <summary>
    /// Holds failed lookups as null too, so a pattern without a font does not start the process
    /// again.
    /// </summary>
    static readonly Dictionary<string, (string file, int index)?> s_cache = new(StringComparer.Ordinal);
    static bool s_noFontconfig;

    /// <summary>The best file and face index for a fontconfig pattern ("DejaVu Sans:bold", "sans-serif:lang=th"), or none.</summary>
    public static (string file, int index)? Match(string pattern)
    {
        lock (s_cache)
        {
            if (s_cache.TryGetValue(pattern, out var hit)) return hit;
            var found = Run(pattern);
            s_cache[pattern] = found;
            return found;
        }
    }

    public static bool Available
    {
        get
        {
            // Called for its side effect: only Run sets the flag, and a null result alone does not
            // mean fontconfig is absent.
            Match("sans-serif");
            return !s_noFontconfig;
        }
    }

    static (string, int)? Run(string pattern)
    {
        if (s_noFontconfig) return null;
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            psi.ArgumentList.Add("-f");
            // Output "/a/b.ttc\n2\n" splits into the file at lines[0] and index 2 at lines[1].
            psi.ArgumentList.Add("%{file}\n%{index}\n");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit(5000);
            var lines = output.Split('\n');
            if (lines.Length < 1 || lines[0].Length == 0 || !File.Exists(lines[0])) return null;
            int index = lines.Length > 1 && int.TryParse(lines[1], out int i) ? i : 0;
            return (lines[0], index);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            s_noFontconfig = true;
            Debug.LogWarning($"[Text] fontconfig (fc-match) is not available: {e.Message}; text uses fixed metrics");
            return null;
        }
    }
}
