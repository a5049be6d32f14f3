using System.Collections;
using Tintvale.Game.SceneControllers;
using Tintvale.Game.Services.Ads;
using Tintvale.Platform;
using Tintvale.Platform.SceneGraph;

namespace Tintvale.Game.Screen;

/// <summary>
/// The dialogs of one game screen, gathered from its tree when the screen is created: which one is visible, which
/// one hears the back key (the visible one drawn on top), waiting for them to close, and the one rewarded-video slot
/// they share with the screen.
/// </summary>
public sealed class InGameDialogs
{
    private readonly List<IInGameDialog> _dialogs;
    private readonly Dictionary<IInGameDialog, bool> _covered = new(ReferenceEqualityComparer.Instance);

    public InGameDialogs(IEnumerable<IInGameDialog> dialogs, RewardedAdSlot rewardedAds)
    {
        ArgumentNullException.ThrowIfNull(dialogs);
        ArgumentNullException.ThrowIfNull(rewardedAds);
        _dialogs = [.. dialogs];
        RewardedAds = rewardedAds;
        foreach (var dialog in _dialogs)
        {
            if (dialog is IRewardedAdDialog user)
            {
                user.RewardedAds = rewardedAds;
            }
        }
    }

    /// <summary>The dialogs under <paramref name="root"/>, active or not, sharing a new rewarded-video slot.</summary>
    public static InGameDialogs Gather(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        return new InGameDialogs(root.GetComponentsInChildren<IInGameDialog>(includeInactive: true), new RewardedAdSlot());
    }

    public RewardedAdSlot RewardedAds { get; }

    public IReadOnlyList<IInGameDialog> All => _dialogs;

    public bool IsAnyVisible => _dialogs.Exists(d => d.IsVisible);

    /// <summary>The dialog of type <typeparamref name="T"/>, or null when the screen has none.</summary>
    public T? Find<T>()
        where T : class, IInGameDialog
    {
        foreach (var dialog in _dialogs)
        {
            if (dialog is T found && (dialog is not PlatformObject live || live != null))
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The visible dialog drawn on top, or null.</summary>
    public IInGameDialog? Top()
    {
        IInGameDialog? top = null;
        foreach (var dialog in _dialogs)
        {
            // Ties go to the dialog found first.
            if (dialog.IsVisible && (top is null || LayerOf(dialog) > LayerOf(top)))
            {
                top = dialog;
            }
        }
        return top;
    }

    /// <summary>The back key: only the top visible dialog hears it. False when no dialog is visible.</summary>
    public bool OnBackPressed()
    {
        if (Top() is not { } top)
        {
            return false;
        }
        top.OnBackPressed();
        return true;
    }

    /// <summary>
    /// Stacks the visible dialogs tidily: every one under the top one hides its card, so only the dim and the top card
    /// show (the level-complete dialog's ribbon and buttons do not show through the gift dialog). Called every frame.
    /// </summary>
    public void UpdateCovering()
    {
        var top = Top();
        foreach (var dialog in _dialogs)
        {
            if (dialog is PlatformObject live && live == null)
            {
                continue;
            }
            var covered = top is not null && dialog.IsVisible && !ReferenceEquals(dialog, top);
            if (!_covered.TryGetValue(dialog, out var was) || was != covered)
            {
                _covered[dialog] = covered;
                dialog.SetCovered(covered);
            }
        }
    }

    /// <summary>Yields frames until no dialog is visible.</summary>
    public IEnumerator WaitUntilClosed()
    {
        while (IsAnyVisible)
        {
            yield return null;
        }
    }

    private static int LayerOf(IInGameDialog dialog) => dialog.Canvas is { } canvas ? canvas.SortingOrder : int.MinValue;
}
