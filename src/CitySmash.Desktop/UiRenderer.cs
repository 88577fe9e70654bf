using CitySmash.Platform;

namespace CitySmash.Desktop;

/// <summary>Draws the platform's canvases over the 3D picture.</summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly Fonts fonts;

    public UiRenderer(Fonts fonts) => this.fonts = fonts;

    public void Draw(Runtime runtime)
    {
        _ = fonts;
        _ = runtime;
    }

    public void Dispose() { }
}
