using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Sits on every row of a recycling list and tells the list's fill callback which item the row
/// shows. Screens derive their row classes from it to reach the row's widgets.
/// </summary>
public class UIScrollViewHelperUILinker : Behaviour
{
    /// <summary>Index of the item this row currently shows.</summary>
    public int itemIndex;
}
