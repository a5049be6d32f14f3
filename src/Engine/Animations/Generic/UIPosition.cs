namespace Tintvale.Engine.Animations.Generic;

/// <summary>A place on the screen, as a point of the camera's view.</summary>
public enum UIPosition
{
    None = 0,
    Top = 1,
    Right = 2,
    Left = 3,
    Bottom = 4,
    Center = 5,
}

/// <summary>An axis a screen animation keeps at the target's own coordinate.</summary>
public enum UILockPosition
{
    None = 0,
    PosX = 1,
    PosY = 2,
}
