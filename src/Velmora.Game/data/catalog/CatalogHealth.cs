using System.Text.Json;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Whether the game's own data (the catalog in the profile asset) loaded. Without it every owned
/// bike and race would read as unknown, and a save would write that over the player's progress: the
/// run holds every save instead, and the start screen tells the player to reinstall.
/// </summary>
public static class CatalogHealth
{
    static readonly RunLocal<string?> s_problem = new();

    /// <summary>What is wrong with the game's data this run; null when it loaded.</summary>
    public static string? problem => s_problem.Value;

    public static bool broken => s_problem.Value is not null;

    /// <summary>True when the loaded asset has what a profile needs: bikes, riders and campaign races.</summary>
    public static bool IsUsable(GameData? data)
        => data != null && data.motorbikeDatas.Length > 0 && data.riderDatas.Length > 0 && data.AllCampaignRaces().Any();

    /// <summary>Checks the asset the bootstrap loaded; a missing or unusable one holds saving for the run.</summary>
    public static void Check(GameData? data, string assetPath)
    {
        if (IsUsable(data)) return;
        Report(data == null ? Diagnose(assetPath) : FileOf(assetPath) + " holds no bikes, riders or campaign races");
    }

    /// <summary>Records the problem once per run, logs it and stops every save of the run.</summary>
    public static void Report(string what)
    {
        if (s_problem.Value is not null) return;
        s_problem.Value = what;
        Debug.LogError("[GameData] the game's data did not load: " + what
            + ". Nothing is saved this run, so the player's progress stays as it is on disk; reinstalling the game restores the data.");
        PlayerPrefsFile.HoldSaving("the game's data did not load (" + what + ")");
    }

    static string FileOf(string assetPath) => Path.Combine(Resources.Root, assetPath.Replace('/', Path.DirectorySeparatorChar) + ".json");

    /// <summary>Why the asset gave nothing: no assets folder, no file, or where its text breaks.</summary>
    internal static string Diagnose(string assetPath)
    {
        string root = Resources.Root;
        string file = FileOf(assetPath);
        if (!Directory.Exists(root)) return "the assets folder " + root + " is missing";
        if (Directory.Exists(file)) return file + " is a folder, not a file";
        if (!File.Exists(file)) return file + " is missing";
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return file + " cannot be read (" + e.Message + ")";
        }
        try
        {
            var json = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            while (json.Read()) { }
            return file + " does not read as the game's data (the line above names the field)";
        }
        catch (JsonException e)
        {
            // The reader knows the line, not the field: the line's own text names it.
            int line = (int)(e.LineNumber ?? 0);
            string[] lines = System.Text.Encoding.UTF8.GetString(bytes).Split('\n');
            string at = line < lines.Length ? lines[line].Trim() : "";
            if (at.Length > 80) at = at[..80];
            return file + " is damaged at line " + (line + 1) + (at.Length > 0 ? ", in the field written " + at : ", where the file ends early") + ": " + Reason(e.Message);
        }
    }

    static string Reason(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return (cut < 0 ? message : message[..cut]).TrimEnd(' ', '.', '|');
    }
}
