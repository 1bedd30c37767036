using Velmora.Engine;

namespace Velmora.Game;

/// <summary>The screen of the scene "Shop".</summary>
public sealed partial class UI_Shop : UI_BasicMonitor
{
}
