using System.Numerics;

namespace Tambrix.SceneData;

/// <summary>The designer's numbers for the playfield, tuned for a 9:16 window.</summary>
public static class Design
{
    /// <summary>Half the visible height in world units: ten units top to bottom.</summary>
    public const float CameraHalfHeight = 5f;

    /// <summary>The view glides this many units per second: fast enough to keep up with a quick climber.</summary>
    public const float CameraSpeed = 8f;

    /// <summary>Rings follow each other this far apart vertically…</summary>
    public const float RingSpacing = 3f;

    /// <summary>…and at most this far either side of the middle, so a ring never pokes out of a 9:16 view.</summary>
    public const float MaxHorizontalRange = 1.85f;

    /// <summary>Seconds the player may sit on a ring before the life ends; also the most a ring pays.</summary>
    public const float RingSeconds = 3f;

    /// <summary>Seconds a ring's outline takes to turn to the current-ring colour.</summary>
    public const float RingColorChangeSeconds = 1f;

    /// <summary>The starting ring sits in the lower part of the view, the camera one spacing above it.</summary>
    public static readonly Vector3 StartCirclePosition = new(0f, -3f, 1f);

    public const float RingRadius = 1f;
    public const float OutlineWidth = 0.1f;
    public const int OutlineSegments = 64;

    /// <summary>The filled disc behind the score number, world units across.</summary>
    public const float NumberDiscDiameter = 0.75f;

    public const float NumberSize = 0.5f;

    public const float DotRadius = 0.12f;

    /// <summary>Pixels per world unit of every sprite: a sprite of 100 pixels is one unit across.</summary>
    public const float PixelsPerUnit = 100f;

    // Drawing order in the world: discs under the outline, the number on top, the dot above all.
    public const int ProgressOrder = 0;
    public const int NumberDiscOrder = 1;
    public const int OutlineOrder = 2;
    public const int NumberOrder = 3;
    public const int TrailOrder = 9;
    public const int DotOrder = 10;
    public const int ExplosionOrder = 11;
}
