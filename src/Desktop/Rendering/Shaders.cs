namespace Desktop.Rendering;

/// The window's GLSL programs. Uniform and attribute names follow the GPU library's defaults so it
/// fills in the matrices, the colour and the texture itself.
static class Shaders
{
    public const int MaxLights = 8;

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

    public const string LitFragment = """
        #version 330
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
        uniform int lightCount;
        uniform vec4 lightPosition[8];  // xyz, w = range
        uniform vec4 lightColor[8];     // rgb × intensity, w = 1 point, 2 spot
        uniform vec4 lightDirection[8]; // xyz, w = cosine of the spot's half angle
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 color = base.rgb;
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                vec3 toEye = normalize(viewPos - fragPosition);
                vec3 toSun = -sunDirection;
                float diffuse = max(dot(n, toSun), 0.0);
                vec3 halfway = normalize(toSun + toEye);
                float shine = pow(max(dot(n, halfway), 0.0), 32.0) * 0.25 * step(0.0, diffuse);
                vec3 light = ambient + sunColor * (diffuse + shine);
                for (int i = 0; i < lightCount; i++)
                {
                    vec3 l = lightPosition[i].xyz - fragPosition;
                    float d = length(l);
                    l /= max(d, 0.0001);
                    float reach = clamp(1.0 - d / max(lightPosition[i].w, 0.001), 0.0, 1.0);
                    float cone = 1.0;
                    if (lightColor[i].w > 1.5)
                    {
                        float c = dot(-l, lightDirection[i].xyz);
                        cone = smoothstep(lightDirection[i].w, mix(lightDirection[i].w, 1.0, 0.2), c);
                    }
                    light += lightColor[i].rgb * max(dot(n, l), 0.0) * reach * reach * cone;
                }
                color *= light;
            }
            color += emission;
            if (fog.a > 0.5)
            {
                float f = clamp((length(viewPos - fragPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                color = mix(color, fog.rgb, f);
            }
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
