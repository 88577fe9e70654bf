namespace CitySmash.Game.UI;

/// <summary>The named popup numbers of the start scene.</summary>
public enum objectIndex
{
    GaragePopup = 0,
}
