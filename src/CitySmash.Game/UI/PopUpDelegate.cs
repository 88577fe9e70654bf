namespace CitySmash.Game.UI;

/// <summary>A pause or resume hook of the popup manager.</summary>
public delegate void PopUpDelegate();
