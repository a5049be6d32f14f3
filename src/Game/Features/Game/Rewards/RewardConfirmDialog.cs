using Tintvale.Engine.Localizations;
using Tintvale.Game.SceneControllers;
using Tintvale.Game.Services.Ads;
using Tintvale.Game.Views;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Rewards;

/// <summary>With ads off, the short question that stands in for a rewarded video: yes grants the reward, no (or the
/// back key) does not.</summary>
public sealed class RewardConfirmDialog : TintvaleInGameController, IInGameDialog
{
    private Action<bool>? _answer;

    public Text? Question { get; set; }

    public ButtonView? YesButton { get; set; }

    public ButtonView? NoButton { get; set; }

    /// <summary>Designer-set: the dialog is visible exactly while this canvas is enabled.</summary>
    public Canvas? Canvas { get; set; }

    public bool IsVisible => Canvas != null && Canvas.Enabled;

    /// <summary>What is asked for each placement.</summary>
    public static (StringId Id, string English) QuestionFor(string placement) => placement switch
    {
        AdPlacement.RewardedAd.AddBottleUse => (StringId.ConfirmAddBottle, "Add an extra bottle?"),
        AdPlacement.RewardedAd.UndoHintsReplenish => (StringId.ConfirmUndoRefill, "Refill your undo moves?"),
        AdPlacement.RewardedAd.GiftTake => (StringId.ConfirmGift, "Take your gift?"),
        AdPlacement.RewardedAd.ChestOpen => (StringId.ConfirmChest, "Open the chest?"),
        _ => (StringId.None, "Take the reward?"),
    };

    protected override void OnCreateScene()
    {
        if (YesButton != null)
        {
            YesButton.OnClickListener = _ => Answer(true);
        }
        if (NoButton != null)
        {
            NoButton.OnClickListener = _ => Answer(false);
        }
    }

    /// <summary>Asks about <paramref name="placement"/>; an earlier question still open is answered no.</summary>
    public bool Open(string placement, Action<bool> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        _answer?.Invoke(false);
        _answer = answer;
        if (Question != null)
        {
            var (id, english) = QuestionFor(placement);
            Question.Content = english;
            Question.SetLocalizedText(id);
        }
        StartSceneIn();
        return true;
    }

    public void OnBackPressed() => Answer(false);

    private void Answer(bool yes)
    {
        var answer = _answer;
        _answer = null;
        if (answer is null)
        {
            return;
        }
        StartSceneOut();
        answer(yes);
    }
}
