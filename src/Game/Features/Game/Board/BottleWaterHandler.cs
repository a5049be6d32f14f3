/*
 * Ties one water layer to the bottle that holds it, so the pour routines can change volume, waves
 * and visibility through a single value. Copies of the struct act on the same two views, as it
 * stores nothing but the references.
 */
namespace Tintvale.Game.Board;

/// <summary>One layer of one bottle, as a pour animation changes it.</summary>
public readonly struct BottleWaterHandler
{
    private readonly BottleView _bottleView;
    private readonly WaterView _waterView;

    public BottleWaterHandler(BottleView bottleView, WaterView waterView)
    {
        // These checks run only in this constructor; a default value of the struct holds two nulls
        // and fails on first use.
        _bottleView = bottleView ?? throw new ArgumentNullException(nameof(bottleView));
        _waterView = waterView ?? throw new ArgumentNullException(nameof(waterView));
    }

    public BottleView BottleView => _bottleView;

    public WaterView WaterView => _waterView;

    /// <summary>Writing re-lays that one layer in its bottle.</summary>
    public float WaterVolume
    {
        get => _waterView.GetVolume();
        set
        {
            // The volume goes in first, so that the bottle lays the layer out with the new value.
            _waterView.SetVolume(value);
            _bottleView.LayoutWater(_waterView);
        }
    }

    public float WaterWaveSize
    {
        get => _waterView.GetWaveSize();
        set => _waterView.SetWaveSize(value);
    }

    public void SetVisible() => _waterView.SetHidden(false, animate: true);

    public void SetHiddenIndicatorEnabled(bool enabled) => _waterView.SetHiddenIndicatorEnabled(enabled, animate: true);

    public void SetWaterWaving(bool waving) => _waterView.SetWaving(waving);

    public void RemoveWater() => _bottleView.RemoveWater(_waterView);
}
