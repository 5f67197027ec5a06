/*
 * Compiles the shader program that lights the world's shapes and feeds it the values that change
 * between views. The constructor builds the program and looks up each uniform's location once, so
 * it needs an open window with a live graphics context. SetScene then sends sun, ambient, eye and
 * fog before the shapes of a view are drawn. Values stay in the program until they are sent again,
 * which is what lets SetTiling skip a repeat.
 */
using System.Numerics;
using Raylib_cs;

namespace Ironfield.Engine.Rendering;

/// <summary>The game's one look: a sun, sky-and-ground ambient light, a touch of shine and distance fog.</summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// The normal goes through matNormal with w at 0, so moving a shape does not bend its lighting.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// sunDirection is the way the light travels, so it is negated to point at the sun. Ambient
    /// goes by the normal's height: 1.0 facing up, 0.8 sideways, 0.6 facing down. Fog eases in
    /// between fogRange.x and fogRange.y: with 50 and 150, a point 75 away gives f = 0.25 and about
    /// 16% fog. The 0.001 floor keeps an empty range from dividing by zero.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 tiling;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord * tiling) * colDiffuse;
            vec3 n = normalize(fragNormal);
            vec3 toSun = -sunDirection;
            float diffuse = max(dot(n, toSun), 0.0);
            // Sky light from above, dimmer bounce light from the ground below.
            vec3 amb = ambient * mix(0.6, 1.0, n.y * 0.5 + 0.5);
            vec3 toEye = normalize(viewPos - fragPosition);
            float shine = pow(max(dot(n, normalize(toSun + toEye)), 0.0), 24.0) * 0.15 * diffuse;
            vec3 lit = base.rgb * (amb + sunColor * diffuse) + sunColor * shine;
            float f = clamp((distance(viewPos, fragPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, f * f * (3.0 - 2.0 * f)), base.a);
        }
        """;

    private readonly int _tiling, _sunDirection, _sunColor, _ambient, _viewPos, _fogColor, _fogRange;
    /// <summary>
    /// NaN equals nothing, itself included, so the first SetTiling call gets past the comparison
    /// and reaches the program.
    /// </summary>
    private Vector2 _lastTiling = new(float.NaN);

    public unsafe LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        // When compiling fails raylib can hand back its default shader, so that id counts as a
        // failure as well as 0.
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the lit shader did not compile on this graphics driver");
        // raylib fills these two slots itself when it draws a mesh; the locations below are set by
        // hand.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
        _tiling = Raylib.GetShaderLocation(Shader, "tiling");
        _sunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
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
    }

    public void SetTiling(Vector2 tiling)
    {
        if (tiling == _lastTiling) return;
        _lastTiling = tiling;
        Raylib.SetShaderValue(Shader, _tiling, tiling, ShaderUniformDataType.Vec2);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
