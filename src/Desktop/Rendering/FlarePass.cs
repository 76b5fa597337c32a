/*
 * Draws an additive, camera-facing quad for each light that carries a flare and can be seen by the
 * view's layers and reach. Draw picks a position and a share of the picture's height for the
 * light, turns that share into world units, and tints the one sprite made by MakeSprite with
 * FlareColor. GPU state is changed only when the first flare is found, and put back after the
 * last, so a view without flares costs no state switch.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Raylib_cs;
using EngineColor = Engine.UI.Color;

namespace Desktop.Rendering;

/// Glow sprites facing the camera at lights flagged for a flare. They keep their size on screen and
/// are depth tested slightly in front of the light, so a wall or a car between hides them.
sealed class FlarePass(FrameContents contents) : IDisposable
{
    /// <summary>
    /// Uploaded while the pass is being constructed, so the window's graphics context must already
    /// exist; Dispose needs it too.
    /// </summary>
    readonly Texture2D sprite = MakeSprite();

    public void Draw(in CameraView view, float scale)
    {
        var camera = view.Camera;
        var cameraToWorld = view.CameraToWorld;
        var eye = view.Eye;
        float reach = view.Reach;
        var right = Vector3.Normalize(new Vector3(cameraToWorld.M11, cameraToWorld.M12, cameraToWorld.M13));
        var up = Vector3.Normalize(new Vector3(cameraToWorld.M21, cameraToWorld.M22, cameraToWorld.M23));
        // Half the picture's height at distance 1, for turning a share of the screen into world
        // units. An orthographic view uses its own size instead.
        float tanHalf = camera.Orthographic ? 0 : MathF.Tan(camera.FieldOfView * 0.5f * EulerMath.Deg2Rad);
        bool any = false;
        foreach (var l in contents.Lights)
        {
            if (l.Flare is null || !view.Draws(l.GameObject.Layer)) continue;
            Vector3 at;
            float share; // of the picture's height
            if (l.Type == LightType.Directional)
            {
                // A directional light has no place, so its flare is put against the light's
                // direction, at 0.9 of the visible depth to keep it from being clipped by the far
                // plane.
                at = eye - l.Transform.Forward * MathF.Min(reach, camera.FarClip) * 0.9f;
                share = 0.35f;
            }
            else
            {
                at = l.Transform.Position;
                float d = Vector3.Distance(eye, at);
                if (d > reach || d < camera.NearClip * 2) continue;
                // Shrinks with distance and grows with the root of intensity, within limits:
                // intensity 1.2 at 20 units gives 1.095 × 2.5 / 20, about 0.14 of the height.
                share = Math.Clamp(MathF.Sqrt(l.Intensity) * 2.5f / MathF.Max(d, 1f), 0.02f, 0.3f);
                // A spot shows no flare to an eye more than about 78 degrees off its beam (cosine
                // 0.2).
                if (l.Type == LightType.Spot && Vector3.Dot(l.Transform.Forward, Vector3.Normalize(eye - at)) < 0.2f) continue;
                // At most half the way to the eye, so the sprite cannot pass it. The distance is
                // measured again below, which keeps the size on screen unchanged by this shift.
                at += Vector3.Normalize(eye - at) * MathF.Min(0.6f, d * 0.5f); // out of the lamp's own housing
            }
            float distance = Vector3.Distance(eye, at);
            var flare = l.Flare;
            share *= MathF.Max(flare.Size, 0f) * scale;
            float half = camera.Orthographic ? camera.OrthographicSize * share : share * distance * tanHalf;
            // Written as a negation so that NaN is skipped along with zero.
            if (!(half > 0)) continue;
            if (!any)
            {
                // Geometry still queued must be drawn under the old state first. Depth is tested
                // but not written from here, so overlapping flares do not cut into each other.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                Rlgl.SetBlendMode(BlendMode.Additive);
                any = true;
            }
            var c = RenderMath.ToRl(FlareColor(l.Color, flare));
            var r = right * half;
            var u = up * half;
            Rlgl.SetTexture(sprite.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(c.R, c.G, c.B, 255);
            Corner(at - r + u, 0, 0);
            Corner(at - r - u, 0, 1);
            Corner(at + r - u, 1, 1);
            Corner(at + r + u, 1, 0);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        if (!any) return;
        // Flushes the flares before their additive state is replaced. The factors are set before
        // the mode that uses them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactorsSeparate(LitDraw.SrcAlpha, LitDraw.OneMinusSrcAlpha, LitDraw.One, LitDraw.One, LitDraw.FuncAdd, LitDraw.FuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();

        static void Corner(Vector3 p, float u, float v)
        {
            // The coordinate comes first because a vertex takes whichever one is current when it
            // is issued.
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }

    /// A flare's colour: the light's, tinted by its flare and scaled by the flare's brightness (added
    /// to the picture, so brightness 0 shows nothing and the sum is held to what a pixel can show).
    public static EngineColor FlareColor(EngineColor light, LensFlare flare)
    {
        // Channels are clamped separately, so strong flares drift to white: light (1, 0.8, 0.5)
        // with a white tint and brightness 2 becomes (1, 1, 1).
        float k = Math.Clamp(flare.Brightness, 0f, 4f);
        return new EngineColor(Math.Clamp(light.R * flare.Tint.R * k, 0f, 1f), Math.Clamp(light.G * flare.Tint.G * k, 0f, 1f), Math.Clamp(light.B * flare.Tint.B * k, 0f, 1f), 1f);
    }

    static Texture2D MakeSprite()
    {
        const int size = 128;
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Pixel centres mapped to -1..1, with the sprite's middle at 0.
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float core = MathF.Max(0, 1 - r * 4f);
                float halo = MathF.Pow(MathF.Max(0, 1 - r), 3f) * 0.55f;
                float ring = MathF.Max(0, 1 - MathF.Abs(r - 0.75f) * 25f) * 0.12f;
                float streak = MathF.Max(0, 1 - MathF.Abs(dy) * 40f) * MathF.Max(0, 1 - MathF.Abs(dx)) * 0.5f;
                // Core ends at radius 0.25, halo at 1, and a faint ring sits near 0.75. At radius
                // 0.5, away from the streak, only the halo is left: 0.125 × 0.55, stored as 17.
                byte v = (byte)(Math.Clamp(core + halo + ring + streak, 0f, 1f) * 255);
                int i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = v;
                // Opaque throughout: the shape is in the colour alone, and black adds nothing, so
                // the quad's corners stay invisible.
                pixels[i + 3] = 255;
            }
        return Pictures.Upload(pixels, size, clamp: false);
    }

    public void Dispose() => Raylib.UnloadTexture(sprite);
}
