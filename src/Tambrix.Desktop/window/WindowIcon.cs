using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tambrix.Desktop.Window;

/// <summary>
/// Gives the window the game's icon, at the sizes title bars and task switchers pick from. (On
/// macOS the bundle's .icns is what the Dock shows; raylib ignores the call there.)
/// </summary>
public static unsafe class WindowIcon
{
    private static readonly int[] Sizes = [16, 32, 48, 64, 128];

    public static void Apply()
    {
        var images = new Image[Sizes.Length];
        var pinned = new byte[Sizes.Length][];
        for (int i = 0; i < Sizes.Length; i++) pinned[i] = TambrixIcon.Render(Sizes[i]);
        // Each image's pixels stay pinned only for the call: the window system copies them.
        var handles = new GCHandle[Sizes.Length];
        try
        {
            for (int i = 0; i < Sizes.Length; i++)
            {
                handles[i] = GCHandle.Alloc(pinned[i], GCHandleType.Pinned);
                images[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = Sizes[i],
                    Height = Sizes[i],
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            fixed (Image* list = images) Raylib.SetWindowIcons(list, images.Length);
        }
        finally
        {
            foreach (var h in handles)
                if (h.IsAllocated) h.Free();
        }
    }
}
