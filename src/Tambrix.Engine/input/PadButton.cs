namespace Tambrix.Engine;

/// <summary>A gamepad's buttons by where they sit, whatever the pad prints on them.</summary>
public enum PadButton
{
    South,
    East,
    West,
    North,
    LeftShoulder,
    RightShoulder,
    Start,
    Up,
    Down,
    Left,
    Right,
}
