using System.Runtime.CompilerServices;
using Tintvale.Platform.Runtime;

namespace Tintvale.Game.Services.Ads;

/// <summary>
/// Decides the game's time scale from everything that may stop it: game time runs only while the window has focus and
/// no full-screen ad is open and no pause veil waits for the player. Focus and ads each report their own state here rather than writing the time scale, so an
/// ad closing while the window is in the background leaves time stopped until focus returns, and focus coming back
/// under an ad leaves it stopped until the ad closes.
/// </summary>
public sealed class GameTimeGate
{
    private static readonly ConditionalWeakTable<IGameClock, GameTimeGate> s_others = [];

    private readonly IGameClock _clock;
    private bool _focused = true;
    private int _openAds;
    private bool _veiled;

    public GameTimeGate(IGameClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _clock = clock;
    }

    public bool IsFocused => _focused;

    public int OpenFullScreenAds => _openAds;

    /// <summary>Game time runs now.</summary>
    public bool IsRunning => _focused && _openAds == 0 && !_veiled;

    /// <summary>The pause veil is up: time waits for the player even with the focus back.</summary>
    public bool IsVeiled => _veiled;

    public void SetVeiled(bool veiled)
    {
        _veiled = veiled;
        Apply();
    }

    /// <summary>The gate of <paramref name="clock"/>: for the engine's clock, the current runtime's own.</summary>
    public static GameTimeGate For(IGameClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        if (clock is EngineGameClock && GameRuntime.Current is { } runtime)
        {
            lock (runtime.Services)
            {
                if (!runtime.Services.TryGet<GameTimeGate>(out var gate))
                {
                    gate = new GameTimeGate(clock);
                    runtime.Services.Add(gate);
                }
                return gate;
            }
        }
        return s_others.GetValue(clock, c => new GameTimeGate(c));
    }

    public void SetFocused(bool focused)
    {
        _focused = focused;
        Apply();
    }

    public void FullScreenAdOpened()
    {
        _openAds++;
        Apply();
    }

    public void FullScreenAdClosed()
    {
        _openAds = Math.Max(0, _openAds - 1);
        Apply();
    }

    private void Apply() => _clock.TimeScale = IsRunning ? 1f : 0f;
}
