namespace Tintvale.Game.Board;

/// <summary>What a bottle view is doing, as it reports it to its listeners.</summary>
public enum BottleViewState
{
    None = 0,
    Selected = 1,
    PouringOut = 2,
    PouringIn = 3,
}

public static class BottleViewStateExtensions
{
    public static bool IsPouring(this BottleViewState state) => state is BottleViewState.PouringOut or BottleViewState.PouringIn;
}
