using System.Numerics;
using TileOrchard.Engine;
using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Tests;

/// <summary>
/// The render system keeps what did not change from frame to frame. Over a stretch of real play (tiles
/// flying into the bar, matches, the idle hint, popups opening and closing, the counters and the HUD's
/// own animations), every frame put together from what was kept must be the frame drawn afresh.
/// </summary>
/// <summary>Draws a frame from what was kept and afresh and says whether the two are the same, call by call.</summary>
internal static class KeptFrames
{
    private sealed class Discard : IRenderer
    {
        public int Width => 1080;
        public int Height => 1920;
        public void Clear(Color color) { }
        public void DrawTriangles(TextureHandle texture, ReadOnlySpan<Vertex> vertices) { }
        public void DrawText(string font, string text, float pixelSize, in Matrix3x2 transform, Color color) { }
        public void PushClip(RectF rect) { }
        public void PopClip() { }
    }

    private readonly record struct Call(DrawCommandKind Kind, int Texture, string? Font, string? Text, float PixelSize,
        Matrix3x2 Transform, Color Color, RectF Clip, string Vertices, string Copies);

    private static List<Call> Snapshot(DrawList list)
    {
        var calls = new List<Call>(list.CommandCount);
        for (int i = 0; i < list.CommandCount; i++)
        {
            ref readonly var c = ref list[i];
            string vertices = c.Kind == DrawCommandKind.Triangles ? string.Join(";", list.VerticesOf(c).ToArray().Select(v => $"{v.Position}{v.UV}{v.Color}")) : "";
            string copies = c.Kind == DrawCommandKind.Text ? string.Join(";", list.CopiesOf(c).ToArray()) : "";
            calls.Add(new Call(c.Kind, c.Texture.Id, c.Font, c.Text, c.PixelSize, c.Transform, c.Color, c.Clip, vertices, copies));
        }
        return calls;
    }

    /// <summary>Draws the runtime's frame both ways; true when something of it was kept.</summary>
    public static bool AssertSameAsFresh(EngineRuntime rt)
    {
        var renderer = new Discard();
        rt.Render(renderer);
        bool kept = rt.Rendering.DrawnCount < rt.Rendering.VisibleCount;
        var fromKept = Snapshot(rt.Rendering.LastFrame);
        rt.Rendering.KeepNothing = true;
        try { rt.Render(renderer); }
        finally { rt.Rendering.KeepNothing = false; }
        var afresh = Snapshot(rt.Rendering.LastFrame);
        Assert.Equal(afresh.Count, fromKept.Count);
        for (int i = 0; i < afresh.Count; i++)
            Assert.True(afresh[i] == fromKept[i], $"frame {rt.Rendering.FramesRendered}, call {i}: kept {fromKept[i]} but afresh {afresh[i]}");
        return kept;
    }
}

[Collection(StaticGameState.Name)]
public sealed class KeptFrameTests : StaticGameStateTest
{
    private static void FramesComparing(PlayScreenBoard play, double seconds, ref int compared, ref int kept)
    {
        for (int f = 0; f < (int)Math.Round(seconds * 60); f++)
        {
            play.Host.Frame();
            if (KeptFrames.AssertSameAsFresh(play.Runtime)) kept++;
            compared++;
        }
    }

    [Fact]
    public void Every_frame_of_play_put_together_from_what_was_kept_is_the_fresh_frame()
    {
        SetTut_1_Finished();
        SetTut_2_Finished();
        SetTut_3_Finished();
        SetTut_4_Finished();
        using var play = new PlayScreenBoard(6);
        play.SetItems("4:1 5:1 6:1");
        int compared = 0, kept = 0;

        FramesComparing(play, 1, ref compared, ref kept);
        // Three of a kind fly into the bar one after another and clear.
        foreach (var i in new[] { 4, 5, 6 })
        {
            play.Tiles[i].SetTouchItemTile();
            FramesComparing(play, 0.4, ref compared, ref kept);
        }
        FramesComparing(play, 1, ref compared, ref kept);
        // A popup over play opens, animates and closes.
        play.Gpm.OpenBuyItemPopup(ITEMHELP_TYPE.UNDO);
        FramesComparing(play, 1.5, ref compared, ref kept);
        play.Runtime.Input.FeedKey(Key.Escape);
        FramesComparing(play, 1.5, ref compared, ref kept);
        // Left alone, the board gets its idle hint.
        FramesComparing(play, 11, ref compared, ref kept);

        Assert.True(compared > 900);
        // Most frames take most of their picture from what was kept.
        Assert.True(kept > compared / 2, $"{kept} of {compared} frames kept something");
    }
}
