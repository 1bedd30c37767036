namespace Velmora.Engine.Raylib;

internal sealed class RaylibAudio : IDisposable { public static RaylibAudio? TryOpen() => null; public void Update() { } public void Dispose() { } }
