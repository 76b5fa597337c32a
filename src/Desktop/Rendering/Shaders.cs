/*
 * Holds GLSL 3.30 source text for drawing the lit scene and for the glow made from it. Either lit
 * vertex stage hands LitFragment a world-space position, texture coordinates and a normal; those
 * three names and types must agree across the stages or the program won't link. LitFragment sums
 * ambient, sun and grid lamps, then adds emission and fog. A lamp index k picks texel k >> 2 and
 * channel k & 3, so k = 5 reads the second texel's second slot, and lightsPerCell must stay within
 * 8. Blur's weights total about 1, preserving brightness, and it needs two perpendicular runs to
 * spread both ways.
 */
namespace Desktop.Rendering;

/// The window's GLSL programs. Uniform and attribute names follow the GPU library's defaults so it
/// fills in the matrices, the colour and the texture itself.
static class Shaders
{

    /// <summary>
    /// Vertex stage for models that carry their own transform. Position goes through matModel with
    /// w = 1 so translation applies, because LitFragment measures it against the camera, lamps and
    /// grid in world space. The normal uses w = 0, which drops translation, and its own matrix,
    /// since uneven scaling would tilt it off the surface if matModel were used; normalising
    /// removes any leftover scale before interpolation. Scale is applied to texture coordinates
    /// before offset: with texTransform (2, 2, 0.5, 0), the coordinate (0.25, 0.5) becomes (1, 1).
    /// mvp must already include the model transform, as gl_Position starts from the untransformed
    /// vertex.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texTransform;   // xy scale, zw offset
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * texTransform.xy + texTransform.zw;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// The static world's vertices: merged into chunks already in world space, so no model matrix.
    public const string LitWorldVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform vec4 texTransform;   // xy scale, zw offset
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vertexPosition;
            fragTexCoord = vertexTexCoord * texTransform.xy + texTransform.zw;
            fragNormal = vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// GRID is the light grid's side in cells (LightGrid.Size).
    public const string LitFragment = """
        #version 330
        #define GRID 64
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform int unlit;
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec4 fog;            // rgb colour, a = 1 when on
        uniform vec2 fogRange;       // start, end in metres
        uniform sampler2D lightGrid;    // cells of the ground grid: two texels of four light slots (−1 ends)
        uniform vec4 lightData[768];    // the lights, three each: position and range, colour and kind, direction and cone
        uniform vec3 gridInfo;          // the grid's lower corner x, z and its cell size in metres
        uniform int lightsPerCell;
        uniform float shine;            // the sun's highlight; 0 for the matt static world
        uniform float textureBias;      // the graphics level's picture detail: above 0 softer, below crisper
        out vec4 finalColor;
        // Optional work sits in loops with a uniform count rather than behind ifs: the software
        // rasteriser runs both sides of an if for every pixel, but skips a loop no pixel enters.
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord, textureBias) * colDiffuse;
            vec3 n = normalize(fragNormal);
            vec3 toSun = -sunDirection;
            float diffuse = max(dot(n, toSun), 0.0);
            vec3 light = ambient + sunColor * diffuse;
            for (int once = 0; once < (shine > 0.0 ? 1 : 0); once++)
            {
                vec3 halfway = normalize(toSun + normalize(viewPos - fragPosition));
                light += sunColor * pow(max(dot(n, halfway), 0.0), 32.0) * shine * step(0.0001, diffuse);
            }
            // The pixel's cell of the lamps' grid is found only where some lamp reaches the draw.
            vec4 slots = vec4(-1.0);
            for (int k = 0; k < lightsPerCell; k++)
            {
                if ((k & 3) == 0)
                {
                    ivec2 cell = ivec2(floor((fragPosition.xz - gridInfo.xy) / gridInfo.z));
                    bool inside = cell.x >= 0 && cell.y >= 0 && cell.x < GRID && cell.y < GRID;
                    cell = clamp(cell, ivec2(0), ivec2(GRID - 1));
                    slots = inside ? texelFetch(lightGrid, ivec2(cell.x * 2 + (k >> 2), cell.y), 0) : vec4(-1.0);
                }
                float slot = slots[k & 3];
                if (slot < 0.0) break;
                int t = int(slot) * 3;
                vec4 position = lightData[t];
                vec4 tint = lightData[t + 1];
                vec4 direction = lightData[t + 2];
                vec3 l = position.xyz - fragPosition;
                float d = length(l);
                float reach = clamp(1.0 - d / max(position.w, 0.001), 0.0, 1.0);
                l /= max(d, 0.0001);
                // Spots fade over the outer fifth of their cone; points have a cosine of −2, always inside.
                float cone = tint.w > 1.5 ? smoothstep(direction.w, mix(direction.w, 1.0, 0.2), dot(-l, direction.xyz)) : 1.0;
                light += tint.rgb * max(dot(n, l), 0.0) * reach * reach * cone;
            }
            vec3 color = (unlit == 0 ? base.rgb * light : base.rgb) + emission;
            float f = clamp((length(viewPos - fragPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            color = mix(color, fog.rgb, f * fog.a);
            finalColor = vec4(color, base.a);
        }
        """;

    /// Keeps what is brighter than the threshold, for the glow.
    public const string BrightPass = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float threshold;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            float luma = dot(c, vec3(0.2126, 0.7152, 0.0722));
            float keep = smoothstep(threshold, threshold + 0.2, luma);
            finalColor = vec4(c * keep, 1.0);
        }
        """;

    /// Nine taps of a Gaussian along one direction.
    public const string Blur = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texelStep;
        out vec4 finalColor;
        void main()
        {
            float w[5] = float[](0.227027, 0.1945946, 0.1216216, 0.054054, 0.016216);
            vec3 sum = texture(texture0, fragTexCoord).rgb * w[0];
            for (int i = 1; i < 5; i++)
            {
                sum += texture(texture0, fragTexCoord + texelStep * float(i)).rgb * w[i];
                sum += texture(texture0, fragTexCoord - texelStep * float(i)).rgb * w[i];
            }
            finalColor = vec4(sum, 1.0);
        }
        """;
}
