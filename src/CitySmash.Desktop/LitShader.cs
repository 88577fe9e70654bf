using Raylib_cs;

namespace CitySmash.Desktop;

/// <summary>
/// The one shader every mesh is drawn with: a directional light plus ambient on the object's colour
/// times its vertex colours, the emission colour where the mesh's emission mask allows, and an
/// unlit switch. The emission mask (premultiplied by the emission colour in merged meshes) and the
/// unlit flag ride in the tangent attribute.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    // Every mesh is flat-shaded (one normal per face), so lighting each vertex gives the same
    // picture as lighting each pixel; doing it here leaves the software rasteriser one colour to
    // interpolate and a fragment shader that only writes it.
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
        out vec4 fragColor;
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
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    public Shader shader { get; }
    public Material material;
    private readonly int objectColorLoc, emissionLoc, unlitLoc, lightDirLoc, lightColorLoc, ambientLoc;

    // Last values sent, so unchanged uniforms cost nothing.
    private System.Numerics.Vector4 lastColor = new(float.NaN), lastEmission = new(float.NaN);
    private float lastUnlit = float.NaN;

    public LitShader()
    {
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the lit shader (GLSL 330) did not compile on this driver");
        objectColorLoc = Raylib.GetShaderLocation(shader, "objectColor");
        emissionLoc = Raylib.GetShaderLocation(shader, "emissionColor");
        unlitLoc = Raylib.GetShaderLocation(shader, "unlit");
        lightDirLoc = Raylib.GetShaderLocation(shader, "lightDirection");
        lightColorLoc = Raylib.GetShaderLocation(shader, "lightColor");
        ambientLoc = Raylib.GetShaderLocation(shader, "ambientColor");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    /// <summary>The light of this view: direction in the drawn (mirrored) space.</summary>
    public void SetLight(System.Numerics.Vector3 direction, System.Numerics.Vector3 color, System.Numerics.Vector3 ambient)
    {
        Raylib.SetShaderValue(shader, lightDirLoc, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, lightColorLoc, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, ambientLoc, ambient, ShaderUniformDataType.Vec3);
    }

    public void SetObject(System.Numerics.Vector4 color, System.Numerics.Vector4 emission, bool isUnlit)
    {
        if (color != lastColor)
        {
            lastColor = color;
            Raylib.SetShaderValue(shader, objectColorLoc, color, ShaderUniformDataType.Vec4);
        }
        if (emission != lastEmission)
        {
            lastEmission = emission;
            Raylib.SetShaderValue(shader, emissionLoc, emission, ShaderUniformDataType.Vec4);
        }
        var u = isUnlit ? 1f : 0f;
        if (u != lastUnlit)
        {
            lastUnlit = u;
            Raylib.SetShaderValue(shader, unlitLoc, u, ShaderUniformDataType.Float);
        }
    }

    public void Dispose()
    {
        Raylib.UnloadMaterial(material);
    }
}
