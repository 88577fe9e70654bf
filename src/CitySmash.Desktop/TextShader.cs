using Raylib_cs;

namespace CitySmash.Desktop;

/// <summary>
/// The shader the UI is drawn with. Shapes and plain glyphs draw as Raylib's own shader draws them
/// (texel times vertex colour); an outline glyph is one quad, grown by the outline's width, that
/// takes at each pixel the eight copies of the glyph an outline is made of (shifted by the width
/// towards the eight points of the compass) and puts them together as eight blended copies would
/// come out, in one pass instead of eight. The fill is drawn after the outlines of the whole text,
/// as before, so a letter's outline never covers its neighbour's fill.
/// </summary>
/// <remarks>
/// An outline quad carries what the fragment needs in attributes Raylib's batch already has: the
/// outline's width in atlas texels in the position's z (plain quads have z at or below 0), and the
/// size of the glyph's rectangle in the atlas, signed by which corner the vertex is, in the normal's
/// x and y over its z (so a normal made unit length on the way says the same). From them each vertex
/// works out the glyph's rectangle: samples outside it read nothing, as the copies drew nothing there.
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
        flat out float outlineTexels;
        flat out vec4 glyphRect;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            outlineTexels = max(vertexPosition.z, 0.0);
            glyphRect = vec4(0.0);
            if (outlineTexels > 0.0)
            {
                vec2 signedSize = vertexNormal.xy / vertexNormal.z;
                vec2 corner = sign(signedSize);
                vec2 size = abs(signedSize);
                vec2 inner = vertexTexCoord * vec2(textureSize(texture0, 0)) - corner * outlineTexels;
                vec2 low = inner - max(corner, vec2(0.0)) * size;
                glyphRect = vec4(low, low + size);
            }
            gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in float outlineTexels;
        flat in vec4 glyphRect;
        uniform sampler2D texture0;
        out vec4 finalColor;
        const float Diagonal = 0.70710678;
        const vec2 Directions[8] = vec2[8](vec2(1.0, 0.0), vec2(Diagonal, Diagonal), vec2(0.0, 1.0), vec2(-Diagonal, Diagonal),
            vec2(-1.0, 0.0), vec2(-Diagonal, -Diagonal), vec2(0.0, -1.0), vec2(Diagonal, -Diagonal));
        void main()
        {
            if (outlineTexels <= 0.0)
            {
                finalColor = texture(texture0, fragTexCoord) * fragColor;
                return;
            }
            vec2 atlas = vec2(textureSize(texture0, 0));
            vec2 at = fragTexCoord * atlas;
            // What the eight copies, blended one over another, leave of the picture under them.
            float through = 1.0;
            for (int k = 0; k < 8; k++)
            {
                vec2 p = at - Directions[k] * outlineTexels;
                if (all(greaterThanEqual(p, glyphRect.xy)) && all(lessThanEqual(p, glyphRect.zw)))
                    through *= 1.0 - fragColor.a * texture(texture0, p / atlas).a;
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
