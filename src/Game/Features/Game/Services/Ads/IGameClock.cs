using Tintvale.Platform;
using Tintvale.Platform.Timing;

namespace Tintvale.Game.Services.Ads;

/// <summary>The two clocks the ad viewers touch: real time since start (pacing) and the game's time scale.</summary>
public interface IGameClock
{
    float RealtimeSinceStartup { get; }

    float TimeScale { get; set; }
}

/// <summary>The engine's clock of the current runtime.</summary>
public sealed class EngineGameClock : IGameClock
{
    public static readonly EngineGameClock Instance = new();

    public float RealtimeSinceStartup => Time.RealtimeSinceStartup;

    public float TimeScale
    {
        get => Time.TimeScale;
        set => Time.TimeScale = value;
    }
}
