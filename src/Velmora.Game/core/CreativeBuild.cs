using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The developer build of this run: set by the executable's <c>--creative</c> option or
/// <c>VELMORA_CREATIVE=1</c>, handed to the central manager's <see cref="ZuroManager.BUILD_CREATIVE_VERSION"/>
/// when it is placed. Everything a developer may reach asks <see cref="isOn"/>.
/// </summary>
public static class CreativeBuild
{
    public const string OPTION = "--creative";
    public const string ENVIRONMENT_VARIABLE = "VELMORA_CREATIVE";

    static readonly RunLocal<bool> s_requested = new();

    /// <summary>What the command line or the environment asked for, for this world.</summary>
    public static bool requested { get => s_requested.Value; set => s_requested.Value = value; }

    /// <summary>The developer build: the request of this run, or the central manager's flag.</summary>
    public static bool isOn
    {
        get
        {
            if (requested) return true;
            var zuro = ZuroManager.Instance;
            return zuro != null && zuro.BUILD_CREATIVE_VERSION;
        }
    }

    /// <summary>On with the option, or with the environment variable set to 1.</summary>
    public static bool FromCommandLine(bool option, string? environment)
    {
        if (option) return true;
        if (string.IsNullOrEmpty(environment)) return false;
        var value = environment.Trim();
        if (value == "1") return true;
        if (value != "0") Debug.LogWarning($"[CreativeBuild] {ENVIRONMENT_VARIABLE} is '{environment}', not 1: a normal build");
        return false;
    }
}
