using Tintvale.Game.Services.Ads;

namespace Tintvale.Game.SceneControllers;

/// <summary>An in-game dialog that shows rewarded videos: through the slot its screen shares with it.</summary>
public interface IRewardedAdDialog : IInGameDialog
{
    /// <summary>Its own slot until the game screen hands over the shared one.</summary>
    RewardedAdSlot RewardedAds { get; set; }
}
