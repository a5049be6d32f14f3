namespace Tintvale.Game.Gifts;

/// <summary>What a gift grants.</summary>
public enum GiftType
{
    Background = 0,
    Bottle = 1,
    Balance = 2,
}

/// <summary>Which kinds of gift a request may grant.</summary>
public enum GiftRequestType
{
    Any = 0,
    OnlyBottles = 1,
    OnlyBackgrounds = 2,
}
