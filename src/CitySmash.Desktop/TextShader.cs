using Raylib_cs;

namespace CitySmash.Desktop;

/// <summary>
/// The shader a text's outline is drawn with: each glyph one quad, grown by the outline's width,
/// that takes at each pixel the eight copies of the glyph an outline is made of (shifted by the
/// width towards the eight points of the compass) and puts them together as eight blended copies
/// come out, in one pass instead of eight. Only the outline quads use it (the shadow, the fill and
/// the shapes keep Raylib's shader, one sample a pixel); the fill is drawn after the outlines of the
/// whole text, as before, so a letter's outline never covers its neighbour's fill.
/// </summary>
/// <remarks>
/// An outline quad carries what the fragment needs in attributes Raylib's batch already has: the
/// outline's width in atlas texels in the position's z, and the size of the glyph's rectangle in the
/// atlas, signed by which corner the vertex is, in the normal's x and y over its z (so a normal made
/// unit length on the way says the same). From them each vertex works out the glyph's rectangle:
/// samples outside it read nothing, as the copies drew nothing there.
/// </remarks>
internal sealed class TextShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform sampler2D texture0;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out float outline;
        flat out vec2 outlineStep;
        flat out vec4 glyphRect;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            outline = vertexPosition.z;
            outlineStep = vec2(0.0);
            glyphRect = vec4(0.0);
            if (outline > 0.0)
            {
                vec2 atlas = vec2(textureSize(texture0, 0));
                vec2 signedSize = vertexNormal.xy / vertexNormal.z;
                vec2 corner = sign(signedSize);
                vec2 size = abs(signedSize);
                vec2 inner = vertexTexCoord * atlas - corner * outline;
                vec2 low = inner - max(corner, vec2(0.0)) * size;
                glyphRect = vec4(low, low + size) / atlas.xyxy;
                outlineStep = outline / atlas;
            }
            gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    // The copies' samples are taken whatever the rectangle says and then kept or dropped: the software
    // rasteriser runs both sides of a branch for a block of pixels anyway.
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in float outline;
        flat in vec2 outlineStep;
        flat in vec4 glyphRect;
        uniform sampler2D texture0;
        out vec4 finalColor;
        const float Diagonal = 0.70710678;
        const vec2 Directions[8] = vec2[8](vec2(1.0, 0.0), vec2(Diagonal, Diagonal), vec2(0.0, 1.0), vec2(-Diagonal, Diagonal),
            vec2(-1.0, 0.0), vec2(-Diagonal, -Diagonal), vec2(0.0, -1.0), vec2(Diagonal, -Diagonal));
        void main()
        {
            // What the eight copies, blended one over another, leave of the picture under them.
            float through = 1.0;
            for (int k = 0; k < 8; k++)
            {
                vec2 p = fragTexCoord - Directions[k] * outlineStep;
                vec2 inside = step(glyphRect.xy, p) * step(p, glyphRect.zw);
                through *= 1.0 - fragColor.a * inside.x * inside.y * texture(texture0, p).a;
            }
            finalColor = vec4(fragColor.rgb, 1.0 - through);
        }
        """;

    public Shader shader { get; }

    /// <summary>False when the driver would not build it: outlines are then drawn as eight copies.</summary>
    public bool isReady { get; }

    public TextShader()
    {
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        isReady = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
    }

    public void Dispose()
    {
        if (isReady) Raylib.UnloadShader(shader);
    }
}
