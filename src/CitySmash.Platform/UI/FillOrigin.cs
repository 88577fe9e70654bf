namespace CitySmash.Platform;

/// <summary>Where a fill starts: Horizontal fills from Left or Right, Vertical from Bottom or Top, Radial360 from any side.</summary>
public enum FillOrigin { Bottom, Right, Top, Left }
