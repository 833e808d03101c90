/*
 * Compiles the shader program for lit shapes and sets its inputs. The constructor looks up the
 * attribute and uniform locations once; LitMeshBatch uses the attribute locations to lay out its
 * vertices. The public fields hold the scene's light, fog and camera position, and Begin copies
 * them to the GPU, so a change takes effect at the next Begin. Drawing belongs between Begin and
 * End.
 */
using System.Numerics;
using Raylib_cs;

namespace Goldline.Engine.Raylib.Rendering;

/// <summary>
/// The scene's shading: a directional sun, a sky/ground ambient that depends on which way a face looks, and
/// distance fog towards the horizon colour. Vertices arrive in world space (see <see cref="LitMeshBatch"/>);
/// a zero normal means "draw the plain colour".
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 worldPos;
        out vec3 worldNormal;
        out vec4 color;
        void main()
        {
            worldPos = vertexPosition;
            worldNormal = vertexNormal;
            color = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Ambient blends by the normal's y: 1 gives the sky colour, -1 the ground colour, 0 an even
    /// mix. Fog also covers unlit shapes and stops at 0.85, so distant ones keep a trace of their
    /// own colour; alpha is untouched.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 worldPos;
        in vec3 worldNormal;
        in vec4 color;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 viewPosition;
        out vec4 finalColor;
        void main()
        {
            vec3 rgb = color.rgb;
            float len = length(worldNormal);
            if (len > 0.001)
            {
                vec3 n = worldNormal / len;
                float direct = max(dot(n, sunDirection), 0.0);
                vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
                rgb *= ambient + sunColor * direct;
            }
            float d = length(worldPos - viewPosition) * fogDensity;
            float fog = 1.0 - exp(-d * d);
            finalColor = vec4(mix(rgb, fogColor, clamp(fog, 0.0, 0.85)), color.a);
        }
        """;

    private readonly Shader _shader;
    private readonly int _mvp, _sunDirection, _sunColor, _skyAmbient, _groundAmbient, _fogColor, _fogDensity, _viewPosition;

    public LitShader()
    {
        _shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        // raylib can fall back to its default shader when compiling fails, so a nonzero id alone
        // does not prove success.
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The scene shader did not compile (OpenGL 3.3 is needed).");
        // raylib fills these slots by its standard attribute names, so vertexPosition,
        // vertexNormal and vertexColor must keep their names in the vertex source.
        PositionLocation = _shader.Locs[(int)ShaderLocationIndex.VertexPosition];
        NormalLocation = _shader.Locs[(int)ShaderLocationIndex.VertexNormal];
        ColorLocation = _shader.Locs[(int)ShaderLocationIndex.VertexColor];
        _mvp = RL.GetShaderLocation(_shader, "mvp");
        _sunDirection = RL.GetShaderLocation(_shader, "sunDirection");
        _sunColor = RL.GetShaderLocation(_shader, "sunColor");
        _skyAmbient = RL.GetShaderLocation(_shader, "skyAmbient");
        _groundAmbient = RL.GetShaderLocation(_shader, "groundAmbient");
        _fogColor = RL.GetShaderLocation(_shader, "fogColor");
        _fogDensity = RL.GetShaderLocation(_shader, "fogDensity");
        _viewPosition = RL.GetShaderLocation(_shader, "viewPosition");
    }

    public int PositionLocation { get; }
    public int NormalLocation { get; }
    public int ColorLocation { get; }

    /// <summary>Direction towards the sun, in our world frame.</summary>
    public Vector3 SunDirection = Vector3.Normalize(new Vector3(0.45f, 0.8f, -0.35f));
    /// <summary>
    /// Sun and ambient are summed, then multiply the vertex colour. With these defaults a face
    /// pointing straight up gets about 0.50 + 0.78 × 0.81 = 1.13 in red, before fog.
    /// </summary>
    public Vector3 SunColor = new(0.78f, 0.74f, 0.66f);
    public Vector3 SkyAmbient = new(0.50f, 0.55f, 0.64f);
    public Vector3 GroundAmbient = new(0.30f, 0.27f, 0.24f);
    public Vector3 FogColor = new(0.7f, 0.8f, 0.9f);
    /// <summary>
    /// Fog is 1 - exp(-(distance × density)²): at 0.004 that is about 15% at 100 units and 63% at
    /// 250, and the cap is reached near 344.
    /// </summary>
    public float FogDensity = 0.004f;
    /// <summary>
    /// Fog distance is measured from here, so it must be set to the camera's position before Begin.
    /// </summary>
    public Vector3 ViewPosition;

    /// <summary>Binds the shader with the current camera matrices (call inside BeginMode3D).</summary>
    public void Begin()
    {
        // Uniforms are written to the program in use, so this comes before the calls that set
        // them.
        Rlgl.EnableShader(_shader.Id);
        // Vertices are already in world space, so view and projection are enough; the view is
        // applied first.
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(_mvp, mvp);
        SetVec3(_sunDirection, RaylibSpace.ToRaylib(SunDirection));
        SetVec3(_sunColor, SunColor);
        SetVec3(_skyAmbient, SkyAmbient);
        SetVec3(_groundAmbient, GroundAmbient);
        SetVec3(_fogColor, FogColor);
        float density = FogDensity;
        Rlgl.SetUniform(_fogDensity, &density, (int)ShaderUniformDataType.Float, 1);
        SetVec3(_viewPosition, RaylibSpace.ToRaylib(ViewPosition));
    }

    public void End() => Rlgl.DisableShader();

    private static void SetVec3(int location, Vector3 value)
        => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);

    public void Dispose() => RL.UnloadShader(_shader);
}
