using System.Numerics;
using Raylib_cs;

namespace Ironfield.Engine.Drawing;

/// <summary>The game's one look: a sun, sky-and-ground ambient light, a touch of shine and distance fog.</summary>
internal sealed class LitShader : IDisposable
{
    // Lit per vertex and fogged per pixel: the software renderers the game meets pay for every pixel.
    private const string Vertex = """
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
        out vec3 fragFogReach;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;
        out vec3 fragShine;
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 toSun = -sunDirection;
            float diffuse = max(dot(n, toSun), 0.0);
            // Sky light from above, dimmer bounce light from the ground below.
            fragLight = ambient * mix(0.6, 1.0, n.y * 0.5 + 0.5) + sunColor * diffuse;
            vec3 toEye = normalize(viewPos - position);
            // The 24th power by squaring: a general pow is a long series on a software renderer.
            float s = max(dot(n, normalize(toSun + toEye)), 0.0);
            float s2 = s * s, s8 = s2 * s2 * s2 * s2;
            fragShine = sunColor * (s8 * s8 * s8 * 0.15 * diffuse);
            // Measured in the fog's own depth, so a pixel's fog is its length less one.
            fragFogReach = (position - viewPos) / max(fogRange.y - fogRange.x, 0.001);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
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
            // Fog per pixel: a ground plane has its few corners far away.
            float f = clamp(length(fragFogReach) - fogStartReach, 0.0, 1.0);
            finalColor = vec4(mix(base.rgb * fragLight + fragShine, fogColor, f * f * (3.0 - 2.0 * f)), base.a);
        }
        """;

    /// <summary>One look, two programs: shapes of plain colour skip the texture read every pixel would make.</summary>
    public LitShader()
    {
        Textured = new LitProgram(Vertex, Fragment.Replace("SURFACE", "texture(texture0, fragTexCoord)", StringComparison.Ordinal));
        try { Plain = new LitProgram(Vertex, Fragment.Replace("SURFACE", "vec4(1.0)", StringComparison.Ordinal)); }
        catch
        {
            Textured.Dispose();
            throw;
        }
    }

    /// <summary>For shapes with a picture.</summary>
    public LitProgram Textured { get; }

    /// <summary>For shapes of plain colour.</summary>
    public LitProgram Plain { get; }

    public void SetScene(Vector3 sunDirection, Vector3 sunColor, Vector3 ambient, Vector3 eye, Vector3 fogColor, Vector2 fogRange)
    {
        Textured.SetScene(sunDirection, sunColor, ambient, eye, fogColor, fogRange);
        Plain.SetScene(sunDirection, sunColor, ambient, eye, fogColor, fogRange);
    }

    public void Dispose()
    {
        Textured.Dispose();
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
