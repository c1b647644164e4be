using System.Numerics;
using Raylib_cs;

namespace Pyramid.Desktop.Graphics;

/// <summary>
/// The one lighting shader: per-pixel point lights (up to <see cref="MaxLights"/> per frame, each draw
/// taking those whose reach touches it, by a bit mask), normal-mapped textures, ambient light, distance
/// fog, emission and a soft tone curve. Colours are linearised for the lighting and encoded for display.
/// </summary>
public sealed unsafe class LightingShader : IDisposable
{
    public const int MaxLights = 16;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec4 fragTangent;
        out float fragEmission;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragTangent = vec4(normalize(vec3(matModel * vec4(vertexTangent.xyz, 0.0))), vertexTangent.w);
            fragEmission = vertexTexCoord2.x;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec4 fragTangent;
        in float fragEmission;
        uniform sampler2D texture0;
        uniform sampler2D texture2;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform float fogDistance;
        uniform float time;
        uniform int lightCount;
        uniform int lightMask;
        uniform vec3 lightPos[16];
        uniform vec3 lightColor[16];
        uniform float lightRange[16];
        uniform float emission;
        uniform float specular;
        uniform float shininess;
        uniform float metallic;
        uniform vec2 uvScroll;
        out vec4 finalColor;

        vec3 toLinear(vec3 c) { return c * c; }

        void main()
        {
            vec2 uv = fragTexCoord + uvScroll * time;
            vec4 texel = texture(texture0, uv);
            vec4 base = texel * colDiffuse * fragColor;
            vec3 albedo = toLinear(base.rgb);

            vec3 n = normalize(fragNormal);
            vec3 t = normalize(fragTangent.xyz - n * dot(n, fragTangent.xyz));
            vec3 b = cross(n, t) * fragTangent.w;
            vec3 bump = texture(texture2, uv).xyz * 2.0 - 1.0;
            if (uvScroll.x != 0.0)
            {
                bump = normalize(bump + (texture(texture2, uv * 1.7 - uvScroll * time * 2.3).xyz * 2.0 - 1.0));
            }
            n = normalize(t * bump.x + b * bump.y + n * bump.z);

            vec3 toEye = viewPos - fragPosition;
            float eyeDistance = length(toEye);
            vec3 v = toEye / max(eyeDistance, 0.0001);
            vec3 diffuseColor = albedo * (1.0 - metallic * 0.5);
            vec3 specularColor = mix(vec3(1.0), albedo * 1.6, metallic) * specular;

            vec3 lit = ambient * diffuseColor + ambient * specularColor * 0.35;
            for (int i = 0; i < lightCount; i++)
            {
                if ((lightMask & (1 << i)) == 0) continue;
                vec3 l = lightPos[i] - fragPosition;
                float d = length(l);
                float r = lightRange[i];
                if (d >= r) continue;
                l /= d;
                float x = d / r;
                float window = clamp(1.0 - x * x * x * x, 0.0, 1.0);
                float falloff = window * window / (1.0 + 0.25 * d * d);
                float ndl = max((dot(n, l) + 0.1) / 1.1, 0.0);
                vec3 term = diffuseColor * ndl;
                if (specular > 0.2)
                {
                    vec3 h = normalize(l + v);
                    term += specularColor * (pow(max(dot(n, h), 0.0), shininess) * ndl);
                }
                lit += lightColor[i] * (falloff * term);
            }

            lit += albedo * (emission + fragEmission) * 2.5;

            // Soft shoulder so a torch-lit wall glows without clipping to white.
            lit = lit * (1.0 + lit / 6.0) / (1.0 + lit);
            float fog = clamp((eyeDistance - fogDistance * 0.08) / (fogDistance * 0.92), 0.0, 1.0);
            fog = fog * (2.0 - fog);
            lit = mix(lit, toLinear(fogColor), fog);
            finalColor = vec4(sqrt(max(lit, vec3(0.0))), base.a);
        }
        """;

    private readonly int locViewPos;
    private readonly int locAmbient;
    private readonly int locFogColor;
    private readonly int locFogDistance;
    private readonly int locTime;
    private readonly int locLightCount;
    private readonly int locLightMask;
    private readonly int locLightPos;
    private readonly int locLightColor;
    private readonly int locLightRange;
    private readonly int locEmission;
    private readonly int locSpecular;
    private readonly int locShininess;
    private readonly int locMetallic;
    private readonly int locScroll;
    private readonly float[] lightPositions = new float[MaxLights * 3];
    private readonly float[] lightColors = new float[MaxLights * 3];
    private readonly float[] lightRanges = new float[MaxLights];
    private int lastMask = -1;
    private float lastEmission = -1f;
    private SurfaceMaterial? lastMaterial;

    public LightingShader()
    {
        var fs = FragmentSource;
        var x = Environment.GetEnvironmentVariable("XSH") ?? "";
        if (x.Contains('n')) fs = fs.Replace("vec3 bump = texture(texture2, uv).xyz * 2.0 - 1.0;", "vec3 bump = vec3(0,0,1);");
        if (x.Contains('l')) fs = fs.Replace("for (int i = 0; i < lightCount; i++)", "for (int i = 0; i < 0; i++)");
        if (x.Contains('t')) fs = fs.Replace("vec4 texel = texture(texture0, uv);", "vec4 texel = vec4(0.7);");
        Shader = Raylib.LoadShaderFromMemory(VertexSource, fs);
        if (!Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The lighting shader did not compile (OpenGL 3.3 is needed).");
        }

        // Raylib finds the standard names; the normal map sits in the normal slot.
        Shader.Locs[(int)ShaderLocationIndex.MapNormal] = Raylib.GetShaderLocation(Shader, "texture2");
        locViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        locAmbient = Raylib.GetShaderLocation(Shader, "ambient");
        locFogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        locFogDistance = Raylib.GetShaderLocation(Shader, "fogDistance");
        locTime = Raylib.GetShaderLocation(Shader, "time");
        locLightCount = Raylib.GetShaderLocation(Shader, "lightCount");
        locLightMask = Raylib.GetShaderLocation(Shader, "lightMask");
        locLightPos = Raylib.GetShaderLocation(Shader, "lightPos");
        locLightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        locLightRange = Raylib.GetShaderLocation(Shader, "lightRange");
        locEmission = Raylib.GetShaderLocation(Shader, "emission");
        locSpecular = Raylib.GetShaderLocation(Shader, "specular");
        locShininess = Raylib.GetShaderLocation(Shader, "shininess");
        locMetallic = Raylib.GetShaderLocation(Shader, "metallic");
        locScroll = Raylib.GetShaderLocation(Shader, "uvScroll");
    }

    public Shader Shader { get; }

    /// <summary>Per-frame values: the eye, ambient, fog, time and the chosen lights.</summary>
    public void SetFrame(Vector3 eye, Vector3 ambient, Vector3 fogColor, float fogDistance, float time, LightSet lights)
    {
        SetVec3(locViewPos, eye);
        SetVec3(locAmbient, ambient * 0.22f);
        SetVec3(locFogColor, fogColor);
        SetFloat(locFogDistance, MathF.Max(1f, fogDistance));
        SetFloat(locTime, time);
        var count = lights.Count;
        for (var i = 0; i < count; i++)
        {
            ref readonly var light = ref lights[i];
            lightPositions[(i * 3) + 0] = light.Position.X;
            lightPositions[(i * 3) + 1] = light.Position.Y;
            lightPositions[(i * 3) + 2] = light.Position.Z;
            lightColors[(i * 3) + 0] = light.Color.X;
            lightColors[(i * 3) + 1] = light.Color.Y;
            lightColors[(i * 3) + 2] = light.Color.Z;
            lightRanges[i] = light.Range;
        }

        Raylib.SetShaderValue(Shader, locLightCount, &count, ShaderUniformDataType.Int);
        if (count > 0)
        {
            fixed (float* p = lightPositions)
            {
                Raylib.SetShaderValueV(Shader, locLightPos, p, ShaderUniformDataType.Vec3, count);
            }

            fixed (float* c = lightColors)
            {
                Raylib.SetShaderValueV(Shader, locLightColor, c, ShaderUniformDataType.Vec3, count);
            }

            fixed (float* r = lightRanges)
            {
                Raylib.SetShaderValueV(Shader, locLightRange, r, ShaderUniformDataType.Float, count);
            }
        }

        lastMask = -1;
        lastEmission = -1f;
        lastMaterial = null;
    }

    /// <summary>Per-draw values; unchanged ones are not sent again.</summary>
    public void SetDraw(SurfaceMaterial material, int lightMask, float emission)
    {
        if (lightMask != lastMask)
        {
            Raylib.SetShaderValue(Shader, locLightMask, &lightMask, ShaderUniformDataType.Int);
            lastMask = lightMask;
        }

        if (emission != lastEmission)
        {
            SetFloat(locEmission, emission);
            lastEmission = emission;
        }

        if (material != lastMaterial)
        {
            SetFloat(locSpecular, material.Specular);
            SetFloat(locShininess, material.Shininess);
            SetFloat(locMetallic, material.Metallic);
            var scroll = material.Scroll;
            Raylib.SetShaderValue(Shader, locScroll, &scroll, ShaderUniformDataType.Vec2);
            lastMaterial = material;
        }
    }

    private void SetVec3(int loc, Vector3 value) => Raylib.SetShaderValue(Shader, loc, &value, ShaderUniformDataType.Vec3);

    private void SetFloat(int loc, float value) => Raylib.SetShaderValue(Shader, loc, &value, ShaderUniformDataType.Float);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
