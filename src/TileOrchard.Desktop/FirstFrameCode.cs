using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework.Graphics;
using Xna = Microsoft.Xna.Framework;
using TileOrchard.Engine;
using TileOrchard.Engine.Interop;
using TileOrchard.Engine.MonoGame;
using TileOrchard.Platform.Desktop;

namespace TileOrchard.Desktop;

/// <summary>
/// A first launch has no record of what the last run compiled, so the main thread compiles the engine, the
/// renderer, the cash layer and MonoGame's code itself, method by method, on its way to the first frame. Two workers
/// compile the methods of those classes ahead of it while the window opens; the main thread then finds the
/// code ready (or waits for the one method being compiled, never compiling it twice). Nothing is run: a method
/// is only compiled. With a record from an earlier run the runtime does this itself, and a native executable
/// compiles nothing at run time.
/// </summary>
internal static class FirstFrameCode
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
        | BindingFlags.Static | BindingFlags.DeclaredOnly;
    private const DynamicallyAccessedMemberTypes Members = DynamicallyAccessedMemberTypes.PublicMethods
        | DynamicallyAccessedMemberTypes.NonPublicMethods | DynamicallyAccessedMemberTypes.PublicConstructors
        | DynamicallyAccessedMemberTypes.NonPublicConstructors;

    public static void CompileAhead()
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled) return;
        // MonoGame's own code, which opening the window and the device runs, on a second worker.
        Task.Run(() =>
        {
            // The colour table's static constructor sets some 140 named colours, each a method of its own;
            // it touches nothing but its own fields.
            try { RuntimeHelpers.RunClassConstructor(typeof(Xna.Color).TypeHandle); }
            catch (TypeInitializationException) { }
            Compile(typeof(Xna.Game));
            Compile(typeof(Xna.GraphicsDeviceManager));
            Compile(typeof(GraphicsDevice));
            Compile(typeof(PresentationParameters));
            Compile(typeof(Texture2D));
            Compile(typeof(DepthStencilState));
            Compile(typeof(BlendState));
            Compile(typeof(TargetBlendState));
            Compile(typeof(RasterizerState));
            Compile(typeof(SamplerState));
            Compile(typeof(Effect));
            Compile(typeof(EffectParameter));
            Compile(typeof(IndexBuffer));
        });
        Task.Run(() =>
        {
            // In the order the start-up reaches them.
            Compile(typeof(DesktopHost));
            Compile(typeof(MonoGameGraphics));
            Compile(typeof(EngineRuntime));
            Compile(typeof(InputSystem));
            Compile(typeof(AssetStore));
            Compile(typeof(SpriteAtlas));
            Compile(typeof(JavaProxy));
            Compile(typeof(JavaObject));
            Compile(typeof(JavaBridge));
            Compile(typeof(DesktopCashService));
            Compile(typeof(CashServiceState));
            Compile(typeof(SqlitePreferences));
            Compile(typeof(SceneManager));
            Compile(typeof(GameObject));
            Compile(typeof(Component));
            Compile(typeof(Transform));
            Compile(typeof(RectTransform));
            Compile(typeof(Canvas));
            Compile(typeof(CanvasScaler));
            Compile(typeof(Camera));
            Compile(typeof(Graphic));
            Compile(typeof(Image));
            Compile(typeof(Text));
            Compile(typeof(Sprite));
            Compile(typeof(UiRouter));
            Compile(typeof(UiMesh));
            Compile(typeof(TweenManager));
            Compile(typeof(Tween));
            Compile(typeof(Sequence));
            Compile(typeof(AudioSource));
            Compile(typeof(Clock));
            Compile(typeof(Screen));
            Compile(typeof(RenderSystem));
            Compile(typeof(DrawList));
            Compile(typeof(BatchPlan));
            Compile(typeof(BatchRenderer));
            Compile(typeof(TexelCoverage));
        });
    }

    private static void Compile([DynamicallyAccessedMembers(Members)] Type type)
    {
        foreach (var m in type.GetMethods(Declared)) Compile(m);
        foreach (var c in type.GetConstructors(Declared)) Compile(c);
    }

    private static void Compile(MethodBase m)
    {
        // Open generic code has no one form to compile; native entry points and abstract members have no body.
        if (m.IsAbstract || m.ContainsGenericParameters || m.DeclaringType?.ContainsGenericParameters == true) return;
        if ((m.Attributes & MethodAttributes.PinvokeImpl) != 0 || (m.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0) return;
        try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException) { }
    }
}
