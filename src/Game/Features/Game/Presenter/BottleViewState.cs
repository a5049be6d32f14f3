namespace Tintvale.Game.Presenter;

/// <summary>What a bottle view is doing, as it reports it. The views own this state; the presenter only mirrors it.</summary>
public enum BottleViewState
{
    None = 0,
    Selected = 1,
    PouringOut = 2,
    PouringIn = 3,
}

public static class BottleViewStateExtensions
{
    /// <summary>Giving or receiving water in a pour animation.</summary>
    public static bool IsPouring(this BottleViewState state) =>
        state is BottleViewState.PouringOut or BottleViewState.PouringIn;
}
