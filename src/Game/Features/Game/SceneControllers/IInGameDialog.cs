using Tintvale.Platform.UI;

namespace Tintvale.Game.SceneControllers;

/// <summary>A dialog inside the game scene, as the scene's dialog coordinator sees it.</summary>
public interface IInGameDialog
{
    /// <summary>The dialog's own layer: the higher sorting order is on top, and hears the back key first.</summary>
    Canvas? Canvas { get; }

    bool IsVisible { get; }

    /// <summary>The back key reached this dialog, the top visible one: answer as its own button would, or not at all.</summary>
    void OnBackPressed();

    /// <summary>Another visible dialog is drawn over this one (or no longer is): hide the card, so nothing of it
    /// shows through the dialog on top.</summary>
    void SetCovered(bool covered);
}
