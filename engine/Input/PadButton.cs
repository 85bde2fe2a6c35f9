namespace MergeSquad.Engine.Input;

/// <summary>A gamepad's buttons, named by where they sit (the bottom face button is A, the right one B).</summary>
public enum PadButton
{
    A,
    B,
    X,
    Y,
    LeftShoulder,
    RightShoulder,
    Start,
    Back,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    Count,
}

/// <summary>A gamepad's left stick: −1 to 1, x to the right and y up.</summary>
public enum PadAxis
{
    LeftX,
    LeftY,
    Count,
}
