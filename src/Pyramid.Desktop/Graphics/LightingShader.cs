using System.Numerics;
using Raylib_cs;

namespace Pyramid.Desktop.Graphics;

/// <summary>
/// The one lighting shader. Point lights (up to <see cref="MaxLights"/> a frame, each draw lit by the
/// <see cref="MaxLightsPerDraw"/> that light it most) are summed per vertex, on meshes cut fine enough
/// for it, with their main direction; per pixel that direction meets the relief read from the height in
/// the texture's alpha, so joints and carvings catch the torch light. Then ambient light, highlights on
/// metal and water, emission, distance fog and a soft tone curve. On a software renderer this keeps a
/// lit level at full frame rate, where a per-pixel loop over the lights did not.
/// </summary>
public sealed unsafe class LightingShader : IDisposable
{
    public const int MaxLights = 16;

    /// <summary>Lights one draw is lit by at most: the nearest of those whose reach touches it.</summary>
    public const int MaxLightsPerDraw = 8;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform int drawLightCount;
        uniform int drawLights[8];
        uniform vec3 lightPos[16];
        uniform vec3 lightColor[16];
        uniform float lightRange[16];
        uniform vec3 viewPos;
        uniform float fogDistance;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out float fragEmission;
        out vec3 fragLamp;
        out vec3 fragLampDir;
        out float fragFog;
        void main()
        {
            vec3 p = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 lamp = vec3(0.0);
            vec3 dir = vec3(0.0);
            for (int k = 0; k < drawLightCount; k++)
            {
                int i = drawLights[k];
                vec3 l = lightPos[i] - p;
                float d2 = max(dot(l, l), 0.0001);
                float r2 = lightRange[i] * lightRange[i];
                if (d2 >= r2) continue;
                l *= inversesqrt(d2);
                float x2 = d2 / r2;
                float window = 1.0 - x2 * x2;
                vec3 c = lightColor[i] * (window * window / (1.0 + 0.25 * d2));
                lamp += c * max((dot(n, l) + 0.5) / 1.5, 0.0);
                dir += l * dot(c, vec3(0.3, 0.5, 0.2));
            }
            fragPosition = p;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = n;
            fragEmission = vertexTexCoord2.x;
            fragLamp = lamp;
            fragLampDir = dir;

            // Faces are cut small, so fog by vertex is smooth enough and saves work on every pixel.
            float fog = clamp((length(viewPos - p) - fogDistance * 0.08) / (fogDistance * 0.92), 0.0, 1.0);
            fragFog = fog * (2.0 - fog);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in float fragEmission;
        in vec3 fragLamp;
        in vec3 fragLampDir;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform float time;
        uniform float emission;
        uniform float specular;
        uniform float shininess;
        uniform float metallic;
        uniform float bumpScale;
        uniform vec2 uvScroll;
        out vec4 finalColor;

        vec3 toLinear(vec3 c) { return c * c; }

        void main()
        {
            vec2 uv = fragTexCoord + uvScroll * time;
            vec4 texel = texture(texture0, uv);
            vec3 albedo = toLinear(texel.rgb * colDiffuse.rgb * fragColor.rgb);

            // Relief from the height in alpha, by its screen-space slope: one texture read gives colour and bumps.
            vec3 n = normalize(fragNormal);
            vec3 dpdx = dFdx(fragPosition);
            vec3 dpdy = dFdy(fragPosition);
            vec3 r1 = cross(dpdy, n);
            vec3 r2 = cross(n, dpdx);
            float det = dot(dpdx, r1);
            vec3 grad = sign(det) * (dFdx(texel.a) * r1 + dFdy(texel.a) * r2);
            vec3 nb = normalize(abs(det) * n - bumpScale * grad);

            vec3 diffuseColor = albedo * (1.0 - metallic * 0.5);
            vec3 specularColor = mix(vec3(1.0), albedo * 1.6, metallic) * specular;

            // The lamps were summed per vertex; their main direction turns the bumps toward or away from them.
            float dirLength = length(fragLampDir);
            vec3 l = dirLength > 0.00001 ? fragLampDir / dirLength : n;
            float facing = max((dot(n, l) + 0.5) / 1.5, 0.15);
            float bumped = max((dot(nb, l) + 0.5) / 1.5, 0.0);
            vec3 lamp = fragLamp * min(bumped / facing, 2.5);

            vec3 lit = ambient * diffuseColor * (0.8 + 0.35 * nb.y) + lamp * diffuseColor;
            if (specular > 0.2)
            {
                vec3 h = normalize(l + normalize(viewPos - fragPosition));
                lit += (fragLamp / facing + ambient * 0.6) * specularColor * pow(max(dot(nb, h), 0.0), shininess);
            }

            lit += albedo * (emission + fragEmission) * 2.5;

            // Soft shoulder so a torch-lit wall glows without clipping to white.
            lit = lit * (1.0 + lit / 6.0) / (1.0 + lit);
            lit = mix(lit, toLinear(fogColor), fragFog);
            finalColor = vec4(sqrt(max(lit, vec3(0.0))), colDiffuse.a * fragColor.a);
        }
        """;

    private readonly int locViewPos;
    private readonly int locAmbient;
    private readonly int locFogColor;
    private readonly int locFogDistance;
    private readonly int locTime;
    private readonly int locDrawLightCount;
    private readonly int locDrawLights;
    private readonly int[] drawLights = new int[MaxLightsPerDraw];
    private readonly int locLightPos;
    private readonly int locLightColor;
    private readonly int locLightRange;
    private readonly int locEmission;
    private readonly int locSpecular;
    private readonly int locShininess;
    private readonly int locMetallic;
    private readonly int locScroll;
    private readonly int locBump;
    private readonly float[] lightPositions = new float[MaxLights * 3];
    private readonly float[] lightColors = new float[MaxLights * 3];
    private readonly float[] lightRanges = new float[MaxLights];
    private int lastMask = -1;
    private float lastEmission = -1f;
    private SurfaceMaterial? lastMaterial;

    public LightingShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The lighting shader did not compile (OpenGL 3.3 is needed).");
        }

        locViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        locAmbient = Raylib.GetShaderLocation(Shader, "ambient");
        locFogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        locFogDistance = Raylib.GetShaderLocation(Shader, "fogDistance");
        locTime = Raylib.GetShaderLocation(Shader, "time");
        locDrawLightCount = Raylib.GetShaderLocation(Shader, "drawLightCount");
        locDrawLights = Raylib.GetShaderLocation(Shader, "drawLights");
        locLightPos = Raylib.GetShaderLocation(Shader, "lightPos");
        locLightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        locLightRange = Raylib.GetShaderLocation(Shader, "lightRange");
        locEmission = Raylib.GetShaderLocation(Shader, "emission");
        locSpecular = Raylib.GetShaderLocation(Shader, "specular");
        locShininess = Raylib.GetShaderLocation(Shader, "shininess");
        locMetallic = Raylib.GetShaderLocation(Shader, "metallic");
        locScroll = Raylib.GetShaderLocation(Shader, "uvScroll");
        locBump = Raylib.GetShaderLocation(Shader, "bumpScale");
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
            // The mask's lights as a short list, so the shader never visits a light that cannot reach.
            var n = 0;
            for (var i = 0; i < MaxLights && n < MaxLightsPerDraw; i++)
            {
                if ((lightMask & (1 << i)) != 0)
                {
                    drawLights[n++] = i;
                }
            }

            Raylib.SetShaderValue(Shader, locDrawLightCount, &n, ShaderUniformDataType.Int);
            if (n > 0)
            {
                fixed (int* list = drawLights)
                {
                    Raylib.SetShaderValueV(Shader, locDrawLights, list, ShaderUniformDataType.Int, n);
                }
            }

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
            SetFloat(locBump, material.Bump);
            var scroll = material.Scroll;
            Raylib.SetShaderValue(Shader, locScroll, &scroll, ShaderUniformDataType.Vec2);
            lastMaterial = material;
        }
    }

    private void SetVec3(int loc, Vector3 value) => Raylib.SetShaderValue(Shader, loc, &value, ShaderUniformDataType.Vec3);

    private void SetFloat(int loc, float value) => Raylib.SetShaderValue(Shader, loc, &value, ShaderUniformDataType.Float);

    public void Dispose()
    {
        Raylib.UnloadShader(Shader);
    }
}
