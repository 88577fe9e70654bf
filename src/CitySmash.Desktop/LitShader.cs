using Raylib_cs;
using Matrix4x4 = System.Numerics.Matrix4x4;
using Vector3 = System.Numerics.Vector3;
using Vector4 = System.Numerics.Vector4;

namespace CitySmash.Desktop;

/// <summary>
/// The shader every mesh is drawn with: a directional light plus ambient on the object's colour
/// times its vertex colours, the emission colour where the mesh's emission mask allows, and an
/// unlit switch. The emission mask (premultiplied by the emission colour in merged meshes) and the
/// unlit flag ride in the tangent attribute. It comes in two builds of the same code: one that
/// blends the colour across each triangle, and one for meshes whose faces are one colour each,
/// which hands the rasteriser a constant per triangle instead.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    // Every mesh is flat-shaded (one normal per face), so lighting each vertex gives the same
    // picture as lighting each pixel; doing it here leaves the software rasteriser one colour to
    // interpolate (or, for faces of one colour, none) and a fragment shader that only writes it.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 objectColor;
        uniform vec4 emissionColor;
        uniform float unlit;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        INTERPOLATION out vec4 fragColor;
        void main()
        {
            vec4 baseColor = vertexColor * objectColor;
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            float facing = max(dot(n, -lightDirection), 0.0);
            vec3 lit = baseColor.rgb * (ambientColor + lightColor * facing);
            float plain = max(unlit, vertexTangent.w);
            vec3 rgb = mix(lit, baseColor.rgb, plain) + vertexTangent.rgb * emissionColor.rgb;
            fragColor = vec4(rgb, baseColor.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        INTERPOLATION in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>One build of the shader with its uniforms' places and the values last sent to it.</summary>
    private sealed class Program
    {
        public readonly Shader shader;
        public readonly int objectColorLoc, emissionLoc, unlitLoc, lightDirLoc, lightColorLoc, ambientLoc, mvpLoc, normalLoc;
        // Last values sent, so unchanged uniforms cost nothing.
        public Vector4 lastColor = new(float.NaN), lastEmission = new(float.NaN);
        public float lastUnlit = float.NaN;

        public Program(string interpolation)
        {
            shader = Raylib.LoadShaderFromMemory(VertexSource.Replace("INTERPOLATION", interpolation),
                FragmentSource.Replace("INTERPOLATION", interpolation));
            if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
                throw new InvalidOperationException("the lit shader (GLSL 330) did not compile on this driver");
            objectColorLoc = Raylib.GetShaderLocation(shader, "objectColor");
            emissionLoc = Raylib.GetShaderLocation(shader, "emissionColor");
            unlitLoc = Raylib.GetShaderLocation(shader, "unlit");
            lightDirLoc = Raylib.GetShaderLocation(shader, "lightDirection");
            lightColorLoc = Raylib.GetShaderLocation(shader, "lightColor");
            ambientLoc = Raylib.GetShaderLocation(shader, "ambientColor");
            mvpLoc = Raylib.GetShaderLocation(shader, "mvp");
            normalLoc = Raylib.GetShaderLocation(shader, "matNormal");
        }
    }

    private readonly Program smooth = new("smooth");
    private readonly Program flat = new("flat");
    private Program? current;

    // This view's matrices in Raylib's layout, read once by Begin.
    private Matrix4x4 stackTransform, viewMatrix, projection;

    /// <summary>The light of this view: direction in the drawn (mirrored) space.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        foreach (var p in (ReadOnlySpan<Program>)[smooth, flat])
        {
            Raylib.SetShaderValue(p.shader, p.lightDirLoc, direction, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.shader, p.lightColorLoc, color, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.shader, p.ambientLoc, ambient, ShaderUniformDataType.Vec3);
        }
    }

    /// <summary>
    /// Starts a run of mesh draws in the current 3D view: a build of the shader stays bound until
    /// <see cref="End"/>, so the draws between pay only for what changes. Nothing may go through
    /// Raylib's immediate batch in between (its flush binds another shader).
    /// </summary>
    public void Begin()
    {
        stackTransform = Rlgl.GetMatrixTransform();
        viewMatrix = Rlgl.GetMatrixModelview();
        projection = Rlgl.GetMatrixProjection();
        current = null;
    }

    /// <summary>Binds the build for a mesh (flat: each face one colour); true when it changed, so the object and model must be set again.</summary>
    public bool Use(bool flatFaces)
    {
        var p = flatFaces ? flat : smooth;
        if (ReferenceEquals(p, current)) return false;
        current = p;
        Rlgl.EnableShader(p.shader.Id);
        return true;
    }

    /// <summary>The object's colour, emission and unlit switch for the build in use.</summary>
    public void SetObject(Vector4 color, Vector4 emission, bool isUnlit)
    {
        var p = current ?? throw new InvalidOperationException("no shader build in use");
        if (color != p.lastColor)
        {
            p.lastColor = color;
            Rlgl.SetUniform(p.objectColorLoc, &color, (int)ShaderUniformDataType.Vec4, 1);
        }
        if (emission != p.lastEmission)
        {
            p.lastEmission = emission;
            Rlgl.SetUniform(p.emissionLoc, &emission, (int)ShaderUniformDataType.Vec4, 1);
        }
        var u = isUnlit ? 1f : 0f;
        if (u != p.lastUnlit)
        {
            p.lastUnlit = u;
            Rlgl.SetUniform(p.unlitLoc, &u, (int)ShaderUniformDataType.Float, 1);
        }
    }

    /// <summary>Places the meshes drawn next: <paramref name="model"/> in Raylib's layout, as Raylib's own mesh draw takes it.</summary>
    public void SetModel(in Matrix4x4 model)
    {
        var p = current ?? throw new InvalidOperationException("no shader build in use");
        // The same products, in the same order, as Raylib's DrawMesh, so the picture is the same to the bit.
        var matModel = Raymath.MatrixMultiply(model, stackTransform);
        var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(matModel, viewMatrix), projection);
        Rlgl.SetUniformMatrix(p.mvpLoc, mvp);
        Rlgl.SetUniformMatrix(p.normalLoc, Raymath.MatrixTranspose(Raymath.MatrixInvert(matModel)));
    }

    public void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        current = null;
    }

    public void Dispose()
    {
        Raylib.UnloadShader(smooth.shader);
        Raylib.UnloadShader(flat.shader);
    }
}
