namespace Tambrix.Engine;

/// <summary>Routes this frame's pointer and keyboard input to interface controls.</summary>
internal static class InterfaceEvents
{
    public static void Process(Scene scene) { }
}
