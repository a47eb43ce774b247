using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tambrix.Desktop.Hosting;

/// <summary>
/// Compiles the game's own code on another core while the main thread opens the window (a fifth
/// of a second under a software renderer), or without a window while it builds the scene, so the
/// first frame waits less for the JIT method by method: about 80 ms sooner either way. Methods that
/// are generic over their own parameters are left to be compiled when first called. More threads
/// do not help: they wait on each other in the runtime's type loading.
/// </summary>
public static class JitWarmup
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    public static void Start()
    {
        var thread = new Thread(Run) { IsBackground = true, Name = "JIT warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    // It compiles what is there: a type or method that trimming removed needs no compiling.
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Warms only the types the build kept.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Warms only the methods the build kept.")]
    [UnconditionalSuppressMessage("Trimming", "IL2065", Justification = "Warms only the methods the build kept.")]
    private static void Run()
    {
        foreach (var assembly in new[] { typeof(Engine.Scene).Assembly, typeof(TambrixGame).Assembly, typeof(JitWarmup).Assembly })
            foreach (var type in assembly.GetTypes())
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(Declared))
                    if (!method.IsAbstract && !method.ContainsGenericParameters) Prepare(method);
                foreach (var constructor in type.GetConstructors(Declared)) Prepare(constructor);
            }
    }

    private static void Prepare(MethodBase method)
    {
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException or TypeLoadException or MissingMethodException)
        {
            // Some methods cannot be compiled ahead of their first call (extern ones, for one): they wait for it.
        }
    }
}
