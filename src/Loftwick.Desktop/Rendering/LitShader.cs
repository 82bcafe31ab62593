/*
 * Compiles the GLSL pair below and feeds its uniforms. The constructor builds the program and
 * looks up each uniform's location once; after that SetLight carries the values shared by a whole
 * view and SetSurface those of one object. Uniforms stay in the program between draws, so both
 * must run before the draws they are meant for. The constructor needs a live GL context, and so
 * does Dispose.
 */
using System.Numerics;
using Raylib_cs;

namespace Loftwick.Desktop.Rendering;

/// <summary>One directional light plus a sky-and-ground ambient, a soft highlight, emission and an unlit switch.</summary>
public sealed class LitShader : IDisposable
{
    /// <summary>
    /// The attribute and matrix names are the ones raylib binds by itself, so renaming one here
    /// leaves it unfed. The normal is multiplied with w = 0, so a translation does not move it. The
    /// position is passed on in world space, which is where the highlight is worked out.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec3 fragPosition;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// An unlit surface returns early with its own colour plus emission. Otherwise ambient depends
    /// on how far the normal points up: n.y = 1 gives 1.15 times, 0 gives 0.925 and -1 gives 0.7.
    /// The highlight compares the normal with the half vector between light and viewer, peaks at
    /// 0.22 of the light's colour, and is left out on faces turned away from the light.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec3 fragPosition;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform vec3 viewPos;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            if (unlit > 0.5) { finalColor = vec4(base.rgb + emission, base.a); return; }
            vec3 n = normalize(fragNormal);
            vec3 l = normalize(-lightDir);
            float ndl = max(dot(n, l), 0.0);
            vec3 amb = ambient * mix(0.7, 1.15, 0.5 + 0.5 * n.y);
            vec3 v = normalize(viewPos - fragPosition);
            vec3 h = normalize(l + v);
            float shine = ndl > 0.0 ? pow(max(dot(n, h), 0.0), 40.0) * 0.22 : 0.0;
            finalColor = vec4(base.rgb * (amb + lightColor * ndl) + lightColor * shine + emission, base.a);
        }
        """;

    private readonly int _lightDir, _lightColor, _ambient, _emission, _viewPos, _unlit;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
    }

    public Shader Shader { get; }

    /// <summary>
    /// The direction is the way the light travels, since the shader negates it; it need not be of
    /// unit length, but must not be zero. The view position must be in world space, like
    /// fragPosition.
    /// </summary>
    public void SetLight(Vector3 direction, Vector3 colour, Vector3 ambient, Vector3 viewPos)
    {
        Raylib.SetShaderValue(Shader, _lightDir, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, colour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPos, viewPos, ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// NaN differs from every value, itself included, and null differs from both switch states, so
    /// the first SetSurface uploads both uniforms. The remembered values hold only while these two
    /// uniforms are set through that method alone.
    /// </summary>
    private Vector3 _lastEmission = new(float.NaN);
    private bool? _lastUnlit;

    /// <summary>Per object; most objects share the same values, and each upload switches programs twice.</summary>
    public void SetSurface(Vector3 emission, bool unlit)
    {
        if (emission != _lastEmission)
        {
            Raylib.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Vec3);
            _lastEmission = emission;
        }
        if (unlit != _lastUnlit)
        {
            Raylib.SetShaderValue(Shader, _unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
            _lastUnlit = unlit;
        }
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
