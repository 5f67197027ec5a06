using System.Numerics;
using Raylib_cs;

namespace Ironfield.Engine.Drawing;

/// <summary>
/// The game's one look: a sun, sky-and-ground ambient light, a touch of shine and distance fog, in three
/// programs: shapes with a picture, wide shapes of plain colour, and the many small ones, which need nothing
/// per pixel.
/// </summary>
internal sealed class LitShader : IDisposable
{
    // Every shape is lit per vertex: the software renderers the game meets pay for every pixel.
    private const string Lighting = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec2 fogRange;
        uniform float fogStartReach;
        vec3 position;
        vec3 light;
        vec3 shine;
        void lightVertex()
        {
            position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 toSun = -sunDirection;
            float diffuse = max(dot(n, toSun), 0.0);
            // Sky light from above, dimmer bounce light from the ground below.
            light = ambient * mix(0.6, 1.0, n.y * 0.5 + 0.5) + sunColor * diffuse;
            vec3 toEye = normalize(viewPos - position);
            // The 24th power by squaring: a general pow is a long series on a software renderer.
            float s = max(dot(n, normalize(toSun + toEye)), 0.0);
            float s2 = s * s, s8 = s2 * s2 * s2 * s2;
            shine = sunColor * (s8 * s8 * s8 * 0.15 * diffuse);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        // Measured in the fog's own depth, so the fog at a point is its reach's length less the start's.
        vec3 fogReach() { return (position - viewPos) / max(fogRange.y - fogRange.x, 0.001); }
        float fogOver(float f)
        {
            f = clamp(f, 0.0, 1.0);
            return f * f * (3.0 - 2.0 * f);
        }
        """;

    // Fogged per pixel: a picture, and wide shapes such as the ground or a long wall, whose corners lie far apart.
    private const string FineVertex = Lighting + """
        out vec3 fragFogReach;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;
        out vec3 fragShine;
        void main()
        {
            lightVertex();
            fragLight = light;
            fragShine = shine;
            fragFogReach = fogReach();
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
        }
        """;

    private const string FineFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLight;
        in vec3 fragShine;
        in vec3 fragFogReach;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform float fogStartReach;
        out vec4 finalColor;
        void main()
        {
            vec4 base = SURFACE * colDiffuse * fragColor;
            float f = clamp(length(fragFogReach) - fogStartReach, 0.0, 1.0);
            finalColor = vec4(mix(base.rgb * fragLight + fragShine, fogColor, f * f * (3.0 - 2.0 * f)), base.a);
        }
        """;

    // Small shapes of plain colour are finished per vertex, fog included: over their size the fog hardly changes.
    private const string PlainVertex = Lighting + """
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        out vec4 fragColor;
        void main()
        {
            lightVertex();
            vec4 base = colDiffuse * vertexColor;
            fragColor = vec4(mix(base.rgb * light + shine, fogColor, fogOver(length(fogReach()) - fogStartReach)), base.a);
        }
        """;

    private const string PlainFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>Longer than this a shape of plain colour is fogged per pixel: its fog would be seen to bend between its corners.</summary>
    public const float FogSpan = 16f;

    public LitShader()
    {
        var made = new List<LitProgram>();
        try
        {
            made.Add(Textured = new LitProgram(FineVertex, FineFragment.Replace("SURFACE", "texture(texture0, fragTexCoord)", StringComparison.Ordinal)));
            made.Add(Wide = new LitProgram(FineVertex, FineFragment.Replace("SURFACE", "vec4(1.0)", StringComparison.Ordinal)));
            made.Add(Plain = new LitProgram(PlainVertex, PlainFragment));
        }
        catch
        {
            foreach (var program in made) program.Dispose();
            throw;
        }
    }

    /// <summary>For shapes with a picture.</summary>
    public LitProgram Textured { get; }

    /// <summary>For shapes of plain colour with a side longer than <see cref="FogSpan"/>.</summary>
    public LitProgram Wide { get; }

    /// <summary>For the other shapes of plain colour.</summary>
    public LitProgram Plain { get; }

    public void SetScene(Vector3 sunDirection, Vector3 sunColor, Vector3 ambient, Vector3 eye, Vector3 fogColor, Vector2 fogRange)
    {
        Textured.SetScene(sunDirection, sunColor, ambient, eye, fogColor, fogRange);
        Wide.SetScene(sunDirection, sunColor, ambient, eye, fogColor, fogRange);
        Plain.SetScene(sunDirection, sunColor, ambient, eye, fogColor, fogRange);
    }

    public void Dispose()
    {
        Textured.Dispose();
        Wide.Dispose();
        Plain.Dispose();
    }
}

/// <summary>One compiled program of the game's look, and where its scene's figures go.</summary>
internal sealed class LitProgram : IDisposable
{
    private readonly int _sunDirection, _sunColor, _ambient, _viewPos, _fogColor, _fogRange, _fogStartReach;

    public unsafe LitProgram(string vertex, string fragment)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the lit shader did not compile on this graphics driver");
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
        _sunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _fogStartReach = Raylib.GetShaderLocation(Shader, "fogStartReach");
    }

    public Shader Shader { get; }

    public void SetScene(Vector3 sunDirection, Vector3 sunColor, Vector3 ambient, Vector3 eye, Vector3 fogColor, Vector2 fogRange)
    {
        Raylib.SetShaderValue(Shader, _sunDirection, sunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPos, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogRange, fogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _fogStartReach, fogRange.X / MathF.Max(fogRange.Y - fogRange.X, 0.001f), ShaderUniformDataType.Float);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
