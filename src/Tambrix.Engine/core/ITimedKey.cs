namespace Tambrix.Engine;

/// <summary>A key placed at a time: curve, gradient and animation keys.</summary>
internal interface ITimedKey
{
    float Time { get; }
}
