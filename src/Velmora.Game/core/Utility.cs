using System.Globalization;
using System.Text;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>Time and number texts.</summary>
public sealed class Utility : Behaviour
{
    static readonly string[] s_suffixes = BuildSuffixes();

    static string[] BuildSuffixes()
    {
        // Powers of 1000: K, M, B, T, then "aa" to "az" for the 5th to the 30th.
        var list = new List<string> { "", "K", "M", "B", "T" };
        for (char c = 'a'; c <= 'z'; c++) list.Add("a" + c);
        return list.ToArray();
    }

    /// <summary>"mm:ss" below an hour, "hh:mm:ss" below a day, else "dd:hh:mm:ss".</summary>
    public static string ConvertTime2(double seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Max(0, seconds));
        var inv = CultureInfo.InvariantCulture;
        if (t.TotalHours < 1) return string.Format(inv, "{0:D2}:{1:D2}", t.Minutes, t.Seconds);
        if (t.TotalDays < 1) return string.Format(inv, "{0:D2}:{1:D2}:{2:D2}", t.Hours, t.Minutes, t.Seconds);
        return string.Format(inv, "{0:D2}:{1:D2}:{2:D2}:{3:D2}", (int)t.TotalDays, t.Hours, t.Minutes, t.Seconds);
    }

    /// <summary>"2d 5h", "3h 20m", "4m 10s" or "45s": the two largest units, the second left out when it is 0.</summary>
    public static string ConvertTime(double seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Max(0, seconds));
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        if (t.TotalDays >= 1)
        {
            sb.Append(((int)t.TotalDays).ToString(inv)).Append("d ");
            if (t.Hours >= 1) sb.Append(t.Hours.ToString(inv)).Append('h');
        }
        else if (t.TotalHours >= 1)
        {
            sb.Append(t.Hours.ToString(inv)).Append("h ");
            if (t.Minutes >= 1) sb.Append(t.Minutes.ToString(inv)).Append('m');
        }
        else if (t.TotalMinutes < 1)
        {
            sb.Append(t.Seconds.ToString(inv)).Append('s');
        }
        else
        {
            sb.Append(t.Minutes.ToString(inv)).Append("m ");
            if (t.Seconds >= 1) sb.Append(t.Seconds.ToString(inv)).Append('s');
        }
        return sb.ToString();
    }

    /// <summary>A short number: 950, 1.5K, 250M, 3aa... (one decimal below 100, halves to even).</summary>
    public static string Convert(double number)
    {
        var inv = CultureInfo.InvariantCulture;
        if (Math.Abs(number) < 1000) return Math.Round(number, MidpointRounding.ToEven).ToString(inv);
        int power = 0;
        double v = number;
        while (Math.Abs(v) >= 1000 && power < s_suffixes.Length - 1)
        {
            v /= 1000;
            power++;
        }
        double shown = Math.Abs(v) < 100 ? Math.Round(v, 1, MidpointRounding.ToEven) : Math.Round(v, MidpointRounding.ToEven);
        return shown.ToString(inv) + s_suffixes[power];
    }

    /// <summary>Whole seconds from a date text (read as universal time) to now; 0 for an empty or unreadable text.</summary>
    public static long Offline(string? date)
    {
        if (string.IsNullOrEmpty(date)) return 0;
        if (!DateTime.TryParse(date, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var then)) return 0;
        return (long)(DateTime.UtcNow - then).TotalSeconds;
    }

    /// <summary>Whole seconds from a date stored as its 64-bit binary value (decimal text) to now, in local time; 0 for an empty or unreadable text.</summary>
    public static long OfflineV2(string? encoded)
    {
        if (string.IsNullOrEmpty(encoded)) return 0;
        if (!long.TryParse(encoded, NumberStyles.Integer, CultureInfo.InvariantCulture, out var bin)) return 0;
        DateTime then;
        try { then = DateTime.FromBinary(bin); }
        catch (ArgumentException) { return 0; }
        return (long)(DateTime.Now - then.ToLocalTime()).TotalSeconds;
    }
}

/// <summary>The German (Germany) number culture, for texts written with a decimal comma.</summary>
public static class NumberCulture
{
    public static readonly CultureInfo German = CultureInfo.GetCultureInfo("de-DE");
}

/// <summary>Writes meshes as Wavefront OBJ text into the folder "Exported/" of the data folder.</summary>
public static class MeshExportPaths
{
    public const string FOLDER = "Exported/";

    /// <summary>The mesh as OBJ text: vertices, normals, texture coordinates and 1-based faces.</summary>
    public static string ToObj(Mesh mesh, string name)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("o ").Append(name).Append('\n');
        foreach (var v in mesh.vertices) sb.Append(inv, $"v {v.X} {v.Y} {v.Z}\n");
        foreach (var n in mesh.normals) sb.Append(inv, $"vn {n.X} {n.Y} {n.Z}\n");
        foreach (var u in mesh.uv) sb.Append(inv, $"vt {u.X} {u.Y}\n");
        var tris = mesh.triangles;
        for (int i = 0; i + 2 < tris.Length; i += 3)
            sb.Append(inv, $"f {tris[i] + 1} {tris[i + 1] + 1} {tris[i + 2] + 1}\n");
        return sb.ToString();
    }

    /// <summary>Writes the mesh to "Exported/&lt;name&gt;.obj" in the data folder; the file's path, or null when it could not be written.</summary>
    public static string? Write(Mesh mesh, string name)
    {
        var safe = string.Concat(name.Split(Path.GetInvalidFileNameChars()));
        if (safe.Length == 0) safe = "mesh";
        var dir = Path.Combine(Application.persistentDataPath, FOLDER);
        var file = Path.Combine(dir, safe + ".obj");
        try
        {
            Directory.CreateDirectory(dir);
            File.WriteAllText(file, ToObj(mesh, safe));
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"[MeshExport] cannot write '{file}': {e.Message}");
            return null;
        }
    }
}

/// <summary>The names of the engine's shaders and of their properties.</summary>
public static class ShaderNameTable
{
    public static readonly IReadOnlyList<string> Shaders = new[]
    {
        "Velmora/Lit", "Velmora/Unlit", "Velmora/Transparent", "Velmora/Additive", "Velmora/Road", "Velmora/Sky",
    };

    public static readonly IReadOnlyList<string> Properties = new[]
    {
        "color", "mainTexture", "emission", "cutoff", "tiling", "offset",
    };
}
