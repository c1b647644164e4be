using System.Numerics;
using Raylib_cs;

namespace Pyramid.Desktop.Graphics;

/// <summary>
/// The one lighting shader. Point lights (up to <see cref="MaxLights"/> a frame, each draw lit by the
/// <see cref="MaxLightsPerDraw"/> that light it most) are summed per vertex, on meshes cut fine enough
/// for it, with their main direction; per pixel that direction meets the relief read from the height in
/// the texture's alpha, so joints and carvings catch the torch light. Then ambient light, highlights on
/// metal and water, emission, distance fog and a soft tone curve. On a software renderer this keeps a
/// lit level at full frame rate, where a per-pixel loop over the lights did not. The pixel works in
/// the face's texture frame and never sees the world position; highlights live in a second variant,
/// used only by shiny materials, so plain stone does not pay for the eye vector.
/// </summary>
public sealed unsafe class LightingShader : IDisposable
{
    public const int MaxLights = 16;

    /// <summary>Lights one draw is lit by at most: the nearest of those whose reach touches it.</summary>
    public const int MaxLightsPerDraw = 8;

    /// <summary>
    /// Texture repeats per metre the relief strength assumes: materials give it per metre, the shader
    /// reads its slope per texture unit, and the level's masonry is mapped at this tiling.
    /// </summary>
    private const float ReliefTilesPerMetre = 0.5f;

    private const string VertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexTangent;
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
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragEmission;
        out vec3 fragLamp;
        out vec3 fragLampDir;
        out vec3 fragUp;
        #ifdef SHINY
        out vec3 fragView;
        #endif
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

            // The pixel works in the face's texture frame (u, v, normal), so it needs neither the
            // world position nor its screen slopes: lamp, up and eye arrive already turned into it.
            vec3 t = vec3(matModel * vec4(vertexTangent.xyz, 0.0));
            t -= n * dot(n, t);
            if (dot(t, t) < 0.000001)
            {
                t = abs(n.y) > 0.5 ? vec3(1.0, 0.0, 0.0) : cross(n, vec3(0.0, 1.0, 0.0));
            }
            t = normalize(t);
            vec3 b = cross(n, t) * (vertexTangent.w < 0.0 ? -1.0 : 1.0);
            mat3 toFace = transpose(mat3(t, b, n));
            float dirLength = length(dir);
            fragLampDir = dirLength > 0.00001 ? toFace * dir : vec3(0.0, 0.0, 1.0);
            fragUp = vec3(t.y, b.y, n.y);
            #ifdef SHINY
            fragView = toFace * (viewPos - p);
            #endif
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragEmission = vertexTexCoord2.x;
            fragLamp = lamp;

            // Faces are cut small, so fog by vertex is smooth enough and saves work on every pixel.
            float fog = clamp((length(viewPos - p) - fogDistance * 0.08) / (fogDistance * 0.92), 0.0, 1.0);
            fragFog = fog * (2.0 - fog);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fragEmission;
        in vec3 fragLamp;
        in vec3 fragLampDir;
        in vec3 fragUp;
        #ifdef SHINY
        in vec3 fragView;
        #endif
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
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

            // Relief from the height in alpha, its slope along u and v solved from the screen slopes of
            // uv and height (scaled by the determinant, so no division): one texture read gives colour and bumps.
            vec2 sx = dFdx(uv);
            vec2 sy = dFdy(uv);
            float hx = dFdx(texel.a);
            float hy = dFdy(texel.a);
            float det = sx.x * sy.y - sx.y * sy.x;
            vec2 slope = vec2(hx * sy.y - hy * sx.y, hy * sx.x - hx * sy.x) * (det < 0.0 ? -bumpScale : bumpScale);
            vec3 nb = normalize(vec3(-slope, abs(det)));

            vec3 diffuseColor = albedo * (1.0 - metallic * 0.5);
            vec3 specularColor = mix(vec3(1.0), albedo * 1.6, metallic) * specular;

            // The lamps were summed per vertex; their main direction turns the bumps toward or away from them.
            vec3 l = normalize(fragLampDir);
            float facing = max((l.z + 0.5) / 1.5, 0.15);
            float bumped = max((dot(nb, l) + 0.5) / 1.5, 0.0);
            vec3 lamp = fragLamp * min(bumped / facing, 2.5);

            vec3 lit = ambient * diffuseColor * (0.8 + 0.35 * dot(nb, fragUp)) + lamp * diffuseColor;
            #ifdef SHINY
            vec3 h = normalize(l + normalize(fragView));
            lit += (fragLamp / facing + ambient * 0.6) * specularColor * pow(max(dot(nb, h), 0.0), shininess);
            #endif

            lit += albedo * (emission + fragEmission) * 2.5;

            // Soft shoulder so a torch-lit wall glows without clipping to white.
            lit = lit * (1.0 + lit / 6.0) / (1.0 + lit);
            lit = mix(lit, toLinear(fogColor), fragFog);
            finalColor = vec4(sqrt(max(lit, vec3(0.0))), colDiffuse.a * fragColor.a);
        }
        """;

    private readonly Program matte;
    private readonly Program shiny;
    private readonly int[] drawLights = new int[MaxLightsPerDraw];
    private readonly float[] lightPositions = new float[MaxLights * 3];
    private readonly float[] lightColors = new float[MaxLights * 3];
    private readonly float[] lightRanges = new float[MaxLights];

    public LightingShader()
    {
        matte = new Program("");
        try
        {
            shiny = new Program("#define SHINY\n");
        }
        catch
        {
            matte.Dispose();
            throw;
        }
    }

    /// <summary>The variant for surfaces without highlights: most of the level, so it carries no eye vector.</summary>
    public Shader Shader => matte.Shader;

    /// <summary>The variant with highlights, for metal, water and polished stone.</summary>
    public Shader ShinyShader => shiny.Shader;

    /// <summary>Whether a surface with this specular strength is drawn with <see cref="ShinyShader"/>.</summary>
    public static bool IsShiny(float specular) => specular > 0.2f;

    /// <summary>Per-frame values: the eye, ambient, fog, time and the chosen lights.</summary>
    public void SetFrame(Vector3 eye, Vector3 ambient, Vector3 fogColor, float fogDistance, float time, LightSet lights)
    {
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

        matte.SetFrame(eye, ambient, fogColor, fogDistance, time, count, lightPositions, lightColors, lightRanges);
        shiny.SetFrame(eye, ambient, fogColor, fogDistance, time, count, lightPositions, lightColors, lightRanges);
    }

    /// <summary>Per-draw values, on the variant the material is drawn with; unchanged ones are not sent again.</summary>
    public void SetDraw(SurfaceMaterial material, int lightMask, float emission)
    {
        var program = IsShiny(material.Specular) ? shiny : matte;
        program.SetDraw(material, lightMask, emission, drawLights);
    }

    public void Dispose()
    {
        matte.Dispose();
        shiny.Dispose();
    }

    /// <summary>One compiled variant, its uniform locations and what was last sent to it.</summary>
    private sealed class Program : IDisposable
    {
        private readonly int locViewPos;
        private readonly int locAmbient;
        private readonly int locFogColor;
        private readonly int locFogDistance;
        private readonly int locTime;
        private readonly int locDrawLightCount;
        private readonly int locDrawLights;
        private readonly int locLightPos;
        private readonly int locLightColor;
        private readonly int locLightRange;
        private readonly int locEmission;
        private readonly int locSpecular;
        private readonly int locShininess;
        private readonly int locMetallic;
        private readonly int locScroll;
        private readonly int locBump;
        private int lastMask = -1;
        private float lastEmission = -1f;
        private SurfaceMaterial? lastMaterial;

        public Program(string defines)
        {
            var header = "#version 330\n" + defines;
            Shader = Raylib.LoadShaderFromMemory(header + VertexSource, header + FragmentSource);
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

        public void SetFrame(Vector3 eye, Vector3 ambient, Vector3 fogColor, float fogDistance, float time, int count, float[] positions, float[] colors, float[] ranges)
        {
            SetVec3(locViewPos, eye);
            SetVec3(locAmbient, ambient * 0.22f);
            SetVec3(locFogColor, fogColor);
            SetFloat(locFogDistance, MathF.Max(1f, fogDistance));
            SetFloat(locTime, time);
            if (count > 0)
            {
                fixed (float* p = positions)
                {
                    Raylib.SetShaderValueV(Shader, locLightPos, p, ShaderUniformDataType.Vec3, count);
                }

                fixed (float* c = colors)
                {
                    Raylib.SetShaderValueV(Shader, locLightColor, c, ShaderUniformDataType.Vec3, count);
                }

                fixed (float* r = ranges)
                {
                    Raylib.SetShaderValueV(Shader, locLightRange, r, ShaderUniformDataType.Float, count);
                }
            }

            lastMask = -1;
            lastEmission = -1f;
            lastMaterial = null;
        }

        public void SetDraw(SurfaceMaterial material, int lightMask, float emission, int[] drawLights)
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
                SetFloat(locBump, material.Bump * ReliefTilesPerMetre);
                var scroll = material.Scroll;
                Raylib.SetShaderValue(Shader, locScroll, &scroll, ShaderUniformDataType.Vec2);
                lastMaterial = material;
            }
        }

        public void Dispose()
        {
            Raylib.UnloadShader(Shader);
        }

        private void SetVec3(int loc, Vector3 value) => Raylib.SetShaderValue(Shader, loc, &value, ShaderUniformDataType.Vec3);

        private void SetFloat(int loc, float value) => Raylib.SetShaderValue(Shader, loc, &value, ShaderUniformDataType.Float);
    }
}
