using System.Numerics;
using Raylib_cs;
using EngineColor = Engine.UI.Color;
using RlColor = Raylib_cs.Color;

namespace Desktop.Rendering;

/// A band around the camera that fades the sky into the fog colour towards the horizon, so the fogged
/// ground meets a sky of its own colour instead of a hard line. Drawn after the opaque world with the
/// depth test, so only the pixels of open sky are filled, and written rather than blended (its colours
/// are opaque): the software rasteriser then never reads those pixels back.
static class SkyBand
{
    const int Segments = 32;

    public static void Draw(Vector3 eye, float radius, EngineColor sky, EngineColor fog)
    {
        var skyColor = RenderMath.ToRl(sky) with { A = 255 };
        var fogColor = RenderMath.ToRl(fog) with { A = 255 };
        float[] heights = [-radius * 0.15f, radius * 0.02f, radius * 0.45f]; // the ground hides what lies lower
        RlColor[] colors = [fogColor, fogColor, skyColor];
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        Rlgl.Begin(DrawMode.Quads);
        for (int band = 0; band < 2; band++)
            for (int i = 0; i < Segments; i++)
            {
                float a0 = MathF.Tau * i / Segments, a1 = MathF.Tau * (i + 1) / Segments;
                var p0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius;
                var p1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius;
                Vertex(colors[band], eye + new Vector3(p0.X, heights[band], p0.Y));
                Vertex(colors[band + 1], eye + new Vector3(p0.X, heights[band + 1], p0.Y));
                Vertex(colors[band + 1], eye + new Vector3(p1.X, heights[band + 1], p1.Y));
                Vertex(colors[band], eye + new Vector3(p1.X, heights[band], p1.Y));
            }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();

        static void Vertex(RlColor c, Vector3 p)
        {
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }
}
