namespace Tintvale.Game.Presenter;

/// <summary>What the game screen tells its presenter.</summary>
public interface IGamePresenter
{
    void AttachView(IGameView gameView);

    void DetachView();

    void OnCreateView();

    void OnBottleClick(int bottleId);

    /// <summary>Called synchronously from inside the view call that changed the state.</summary>
    void OnBottleViewStateChanged(int bottleId, BottleViewState bottleViewState);

    void OnAdResultForAddBottleHint(bool success);

    void OnAdResultForUndoHints(bool success);

    void OnAdResultForSolverHints(bool success);

    /// <summary>The completion sequence and its dialogs are over.</summary>
    void OnLevelComplete();

    void OnSkipLevelButtonClick();

    void OnUndoButtonClick();

    void OnRestartLevelButtonClick();

    void OnAddBottleButtonClick();

    void OnMenuButtonClick();

    /// <summary>The hint button or key: the next pour of a solution, found off the main loop; taps while it searches are dropped.</summary>
    void OnSolverHintButtonClick();

    /// <summary>The calendar button: today's puzzle, or back to the player's level from it.</summary>
    void OnDailyButtonClick();
}
