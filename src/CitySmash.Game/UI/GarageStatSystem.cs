using System.Numerics;
using CitySmash.Game.Save;
using CitySmash.Game.Stage;
using CitySmash.Platform;

namespace CitySmash.Game.UI;

/// <summary>
/// The garage's browser: shows one display car at a time with its name, its place in the list and
/// four stat bars (acceleration, handling, grip, difficulty), and buys or equips it with stars.
/// </summary>
public sealed class GarageStatSystem : Behaviour
{
    public const string EquippedLabel = "E Q U I P P E D";
    public const string EquipLabel = "E Q U I P";
    public const string PriceSuffix = " Stars";

    private const float BarSeconds = 0.5f;

    public GameObject[] carObjects = Array.Empty<GameObject>();
    public string[] carNames = Array.Empty<string>();
    public int[] carPrice = Array.Empty<int>();

    /// <summary>Bars in the order acceleration, handling, grip, difficulty; the x scale shows the value.</summary>
    public GameObject[] statGraphs = Array.Empty<GameObject>();

    public Vector2 accelVisualLimit;
    public Vector2 handlingVisualLimit;
    public Vector2 gripVisualLimit;
    public Vector2 difficultyVisualLimit;

    public Text? listText;
    public Text? carName;
    public Text? equipButtonText;

    /// <summary>The equip button's face, and its colours: as it stands, and for a price the stars do not reach.</summary>
    public Image? equipButtonFace;
    public Color equipFace = Color.white;
    public Color equipFaceDimmed = Color.gray;

    /// <summary>The lip under the face, a shade darker than the face in either state.</summary>
    public Image? equipButtonLip;

    /// <summary>True while the car shown costs more stars than the player has.</summary>
    public bool priceDimmed { get; private set; }
    public Text? starText;

    private int seek;

    /// <summary>The number of the car shown.</summary>
    public int shownCar => seek;

    /// <summary>The garage opens on the equipped car (on car 0 when a damaged record names no car of the garage).</summary>
    public void Init()
    {
        var save = SaveManager.PlayerData;
        seek = SaveManager.EquippedCar(carObjects.Length);
        if (starText != null) starText.text = save.stars.ToString();
        ShowCar();
    }

    public void NextCar()
    {
        seek = seek + 1 >= carObjects.Length ? 0 : seek + 1;
        ShowCar();
    }

    public void PrevCar()
    {
        seek = seek - 1 < 0 ? carObjects.Length - 1 : seek - 1;
        ShowCar();
    }

    public void ShowCar()
    {
        foreach (var display in carObjects) display.SetActive(false);
        var shown = carObjects[seek];
        shown.SetActive(true);
        if (listText != null) listText.text = (seek + 1) + "/" + carObjects.Length;

        var car = shown.GetComponent<CarParentScript>();
        float[] values = car == null
            ? new float[4]
            : new[]
            {
                BarValue(car.accel, accelVisualLimit),
                BarValue(car.handling, handlingVisualLimit),
                BarValue(car.driftValueMin, gripVisualLimit),
                BarValue(car.destroyProgressGoal, difficultyVisualLimit),
            };
        for (int i = 0; i < statGraphs.Length && i < values.Length; i++)
        {
            var bar = statGraphs[i].transform;
            Tweens.Kill(bar);
            bar.TweenScaleX(values[i], BarSeconds).SetEase(Ease.OutQuart);
        }

        UpdateCarName();
        if (equipButtonText != null) equipButtonText.text = ButtonLabel();
        UpdateEquipFace();
    }

    private void UpdateEquipFace()
    {
        var save = SaveManager.PlayerData;
        priceDimmed = !save.cars![seek] && save.stars < carPrice[seek];
        var face = priceDimmed ? equipFaceDimmed : equipFace;
        if (equipButtonFace != null) equipButtonFace.color = face;
        if (equipButtonLip != null) equipButtonLip.color = FrontEndKit.Darker(face, 0.6f);
    }

    public void UpdateCarName()
    {
        if (carName != null) carName.text = carNames[seek];
    }

    public void EquipCar()
    {
        var save = SaveManager.PlayerData;
        var cars = save.cars!;
        if (cars[seek])
            save.myCar = seek;
        else
        {
            if (save.stars < carPrice[seek]) return;
            save.stars = save.stars - carPrice[seek];
            cars[seek] = true;
            save.myCar = seek;
            if (starText != null) starText.text = save.stars.ToString();
        }
        if (equipButtonText != null) equipButtonText.text = EquippedLabel;
        UpdateEquipFace();
        SaveManager.SaveData();
    }

    /// <summary>The bar value of a parameter: 0 at the limit's x, 1 at its y.</summary>
    public static float BarValue(float value, Vector2 limit) => Math.Clamp((value - limit.X) / (limit.Y - limit.X), 0f, 1f);

    private string ButtonLabel()
    {
        var save = SaveManager.PlayerData;
        if (save.cars![seek]) return save.myCar == seek ? EquippedLabel : EquipLabel;
        return carPrice[seek] + PriceSuffix;
    }
}
