using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Game.Cameras;
using Raylib_cs;

namespace Hoofhaven.Host.Rendering;

/*
 * The one shader everything is drawn with. A whole model is one mesh and one draw: each vertex
 * carries its part's index (in the first texture coordinate) and the shader moves it by that
 * part's matrix and colours it with that part's colour from small uniform arrays. Static chunks
 * and blobs use part 0 left at identity. Colour is vertex colour × tint (or a part's colour in its place),
 * a warm sun from the upper left with a soft wrapped falloff, a sky/ground hemisphere ambient, a
 * faint rim from the sky, and distance fog into the background colour. Works in GL space (the
 * sun direction is converted once); "unlit" draws blob shadows with the same fog.
 */
internal sealed class LitShader : IDisposable
{
    private const string Vertex = """
        #version 330
        DEFINES
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 partRows[MAX_PARTS * 4];
        uniform vec4 partColors[MAX_PARTS];
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
        #ifdef RIGID
            vec4 local = vec4(vertexPosition, 1.0);
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
        #else
            vec4 local;
            int part = clamp(int(vertexTexCoord.x + 0.5), 0, MAX_PARTS - 1);
            // Rows of a row-vector matrix are the columns of the same transform for column vectors.
            mat4 partMatrix = mat4(partRows[part * 4], partRows[part * 4 + 1], partRows[part * 4 + 2], partRows[part * 4 + 3]);
            local = partMatrix * vec4(vertexPosition, 1.0);
            fragNormal = normalize(vec3(matNormal * vec4(mat3(partMatrix) * vertexNormal, 0.0)));
            vec4 pc = partColors[part];
            fragColor = mix(vertexColor, vec4(pc.rgb, vertexColor.a), pc.a);
        #endif
            fragPosition = vec3(matModel * local);
            gl_Position = mvp * local;
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor * colDiffuse;
            vec3 n = normalize(fragNormal);
            vec3 toEye = viewPos - fragPosition;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 1e-4);
            vec3 lit;
            if (unlit > 0.5) {
                lit = base.rgb;
            } else {
                float ndl = dot(n, sunDir);
                float wrap = clamp((ndl + 0.35) / 1.35, 0.0, 1.0);
                vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
                float rim = pow(1.0 - clamp(dot(n, v), 0.0, 1.0), 3.0) * 0.22;
                lit = base.rgb * (ambient + sunColor * wrap) + skyColor * rim;
            }
            float fog = smoothstep(fogRange.x, fogRange.y, dist) * 0.85;
            finalColor = vec4(mix(lit, fogColor, fog), base.a);
        }
        """;

    /// <summary>Models with more parts than this are drawn part by part.</summary>
    public const int MaxParts = 40;

    public Shader Shader { get; }
    private readonly int _partRows, _partColors, _sunDir, _sunColor, _sky, _ground, _fogColor, _fogRange, _viewPos, _unlit;

    /// <param name="rigid">Meshes already in place (scenery chunks, blobs): no part matrices or colours,
    /// which spares the software vertex stage a gather of sixteen floats per vertex.</param>
    public LitShader(bool rigid = false)
    {
        var vertex = Vertex.Replace("DEFINES", rigid ? "#define RIGID" : "")
            .Replace("MAX_PARTS", MaxParts.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Shader = Raylib.LoadShaderFromMemory(vertex, Fragment);
        _partRows = Raylib.GetShaderLocation(Shader, "partRows");
        _partColors = Raylib.GetShaderLocation(Shader, "partColors");
        _sunDir = Raylib.GetShaderLocation(Shader, "sunDir");
        _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _sky = Raylib.GetShaderLocation(Shader, "skyColor");
        _ground = Raylib.GetShaderLocation(Shader, "groundColor");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
    }

    public bool IsValid => Raylib.IsShaderValid(Shader);

    public void SetLighting(in Lighting l)
    {
        Raylib.SetShaderValue(Shader, _sunDir, GlSpace.ToGl(Vector3.Normalize(l.TowardSun)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sunColor, l.SunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sky, l.SkyColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ground, l.GroundColor, ShaderUniformDataType.Vec3);
    }

    public void SetView(Vector3 engineCameraPos, Vector3 fogColor, Vector2 fogRange)
    {
        Raylib.SetShaderValue(Shader, _viewPos, GlSpace.ToGl(engineCameraPos), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogRange, fogRange, ShaderUniformDataType.Vec2);
    }

    /// <summary>Part matrices (GL space, row-vector) and colours (alpha 0 keeps the vertex colours) for the next draw.</summary>
    public unsafe void SetParts(ReadOnlySpan<Matrix4x4> matrices, ReadOnlySpan<Vector4> colors)
    {
        if (_partRows < 0) return;
        Rlgl.EnableShader(Shader.Id);
        fixed (Matrix4x4* m = matrices) Rlgl.SetUniform(_partRows, m, (int)ShaderUniformDataType.Vec4, matrices.Length * 4);
        fixed (Vector4* c = colors) Rlgl.SetUniform(_partColors, c, (int)ShaderUniformDataType.Vec4, colors.Length);
    }
    public void SetUnlit(bool unlit) => Raylib.SetShaderValue(Shader, _unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);

    public void Dispose() => Raylib.UnloadShader(Shader);
}

/// <summary>The scene's light, in engine space; one warm sun and a hemisphere of sky.</summary>
public readonly record struct Lighting(Vector3 TowardSun, Vector3 SunColor, Vector3 SkyColor, Vector3 GroundColor)
{
    // From the upper left of the screen under the game camera: from -X and high above, a touch from
    // behind the camera so the faces turned to the player are not left in shade.
    public static readonly Lighting Default = new(
        new Vector3(-0.55f, 0.75f, -0.2f),
        new Vector3(0.62f, 0.54f, 0.40f),
        new Vector3(0.50f, 0.54f, 0.62f),
        new Vector3(0.40f, 0.36f, 0.30f));
}
