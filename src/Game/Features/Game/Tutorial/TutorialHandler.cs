using Tintvale.Engine.Localizations;
using Tintvale.Game.Presenter;
using Tintvale.Game.Puzzle;

namespace Tintvale.Game.Tutorial;

/// <summary>
/// Teaches the first two levels: on the first, a finger points at the bottle to pour from, then at the one to pour
/// into, and only the pointed bottle takes taps; on the second, a hint about matching colours. Driven by the presenter,
/// which feeds it the level and every bottle view state.
/// </summary>
public sealed class TutorialHandler
{
    public const StringId SelectHint = StringId.TutorialSelectTube;
    public const StringId PourHint = StringId.TutorialPourWater;
    public const StringId SameColorHint = StringId.TutorialSameColor;

    private const int NoBottle = -1;

    private IGameView? _gameView;
    private Level? _currentLevel;
    private bool _hasActiveFingerPointer;
    private int _selectableBottleId = NoBottle;

    // The bottle the first step asks for; once it is raised the finger moves on, and it comes back here if that
    // bottle is lowered again without pouring (a rebuilt board after a restart or an added bottle lowers it).
    private int _sourceBottleId = NoBottle;

    public bool HasActiveFingerPointer => _hasActiveFingerPointer;

    /// <summary>The only bottle that takes taps while the finger is shown, or -1.</summary>
    public int SelectableBottleId => _selectableBottleId;

    public void SetView(IGameView? gameView) => _gameView = gameView;

    public void OnSetCurrentLevel(Level level)
    {
        ArgumentNullException.ThrowIfNull(level);
        _currentLevel = level;
        _sourceBottleId = NoBottle;
        switch (level.Index)
        {
            case 0 when level.Bottles.Count > 1:
                _sourceBottleId = level.Bottles[0].Id;
                PointAt(_sourceBottleId);
                ShowHint(SelectHint);
                break;
            case 1:
                HideFinger();
                ShowHint(SameColorHint);
                break;
            default:
                HideFinger();
                HideHint();
                break;
        }
    }

    public bool IsBottleCanBeSelected(int bottleId) => !_hasActiveFingerPointer || bottleId == _selectableBottleId;

    public void OnBottleViewStateChanged(int bottleId, BottleViewState bottleViewState)
    {
        if (!_hasActiveFingerPointer)
        {
            return;
        }
        if (bottleId != _selectableBottleId)
        {
            // The raised source came down without a pour: ask for it again instead of locking onto a target that
            // can no longer receive anything.
            if (bottleId == _sourceBottleId && bottleViewState == BottleViewState.None)
            {
                PointAt(_sourceBottleId);
                ShowHint(SelectHint);
            }
            return;
        }
        switch (bottleViewState)
        {
            case BottleViewState.Selected:
                var next = FirstOtherBottle(bottleId);
                if (next != NoBottle)
                {
                    PointAt(next);
                    ShowHint(PourHint);
                }
                break;
            case BottleViewState.PouringOut:
            case BottleViewState.PouringIn:
                HideFinger();
                HideHint();
                _sourceBottleId = NoBottle;
                break;
        }
    }

    private int FirstOtherBottle(int bottleId)
    {
        foreach (var bottle in _currentLevel?.Bottles ?? [])
        {
            if (bottle.Id != bottleId)
            {
                return bottle.Id;
            }
        }
        return NoBottle;
    }

    private void PointAt(int bottleId)
    {
        _hasActiveFingerPointer = true;
        _selectableBottleId = bottleId;
        _gameView?.SetFingerPointerEnabled(true);
        _gameView?.SetFingerPointerBottle(bottleId);
    }

    private void HideFinger()
    {
        _hasActiveFingerPointer = false;
        _selectableBottleId = NoBottle;
        _gameView?.SetFingerPointerEnabled(false);
    }

    private void ShowHint(StringId text)
    {
        _gameView?.SetHint(text);
        _gameView?.SetHintEnabled(true);
    }

    private void HideHint() => _gameView?.SetHintEnabled(false);
}
