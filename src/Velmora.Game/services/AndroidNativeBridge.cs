using Velmora.Engine;

namespace Velmora.Game;

/// <summary>The calls the game makes of the operating system. On the desktop a restart starts the game again in-process.</summary>
public static class AndroidNativeBridge
{
    /// <summary>Starts the game again from the scene "Initialize".</summary>
    public static void RestartApplication()
    {
        Debug.Log("[AndroidNativeBridge] restart: loading " + PreInitialize.NEXT_LOAD_LEVEL_NAME);
        SceneManager.LoadScene(PreInitialize.NEXT_LOAD_LEVEL_NAME, LoadSceneMode.Single);
    }
}
