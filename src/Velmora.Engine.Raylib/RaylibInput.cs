namespace Velmora.Engine.Raylib;

internal sealed class RaylibInput { public void Poll(Velmora.Engine.InputState state) { } }
