using System.Numerics;
using CitySmash.Game.Save;
using CitySmash.Game.Stage;
using CitySmash.Game.Templates;
using CitySmash.Game.Tuning;
using CitySmash.Game.UI;
using CitySmash.Platform;

namespace CitySmash.Game.Scenes;

/// <summary>
/// The start scene's garage: a panel that slides in from the right over the menu, with the car's
/// name, place in the list, four stat bars and the buy/equip button on a card to the right, and the
/// display cars turning on a stand that slides in with the panel, in front of the menu camera.
/// </summary>
public static class StartSceneGarage
{
    public const int PopupOrder = 10;

    // The panel's layout in canvas units (the canvas is 720 tall; 960 wide at 4:3, 1280 at 16:9, 1707 at 21:9).
    private const float CardWidth = 500f;
    private const float CardMargin = 40f;
    private const float ShowroomGap = 20f;
    private const float ArrowSize = 84f;
    private const float ArrowInset = 64f;
    private const float NextArrowInset = 44f;
    private const float ArrowHeight = -10f;
    private const float StandClearance = 8f;

    public sealed class Objects
    {
        public required Canvas canvas;
        public required GameObject backPanel;
        public required GaragePopup panel;
        public required GarageStatSystem stats;
        public required CanvasGroup group;
        public required Button prevButton;
        public required Button nextButton;
        public required Button equipButton;
        public required Button closeButton;
        public required GameObject stand;
        public required GarageCarSpinner turntable;
    }

    public static Objects Build(GameObject camera, StartSceneMenu.Objects menu)
    {
        var canvas = UIBuilder.CreateCanvas("PopupCanvas", PopupOrder);
        var back = UIBuilder.CreateFullImage(canvas, "BackPanel", FrontEndTuning.popupBackdrop);
        back.transform.localScale = Vector3.Zero;

        // The panel catches every touch over it, so the title's touch area below never sees them.
        var panelImage = UIBuilder.CreateFullImage(canvas, "GaragePanel", Color.clear);
        var panelObject = panelImage.gameObject;
        var group = panelObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        var stats = panelObject.AddComponent<GarageStatSystem>();
        var popup = panelObject.AddComponent<GaragePopup>();

        stats.carNames = CarTuning.cars.Select(c => c.garageName).ToArray();
        stats.carPrice = CarTuning.cars.Select(c => c.price).ToArray();
        stats.accelVisualLimit = FrontEndTuning.accelVisualLimit;
        stats.handlingVisualLimit = FrontEndTuning.handlingVisualLimit;
        stats.gripVisualLimit = FrontEndTuning.gripVisualLimit;
        stats.difficultyVisualLimit = FrontEndTuning.difficultyVisualLimit;

        var header = FrontEndKit.Headline(panelImage, "Title", "GARAGE", 54f, Anchors.TopLeft, new Vector2(384f, -62f),
            new Vector2(300f, 70f), FrontEndTuning.paper);
        header.alignment = TextAnchor.MiddleLeft;
        var close = FrontEndKit.Pill(panelImage, "CloseButton", "BACK", 28f, Anchors.TopLeft, new Vector2(110f, -62f),
            new Vector2(150f, 64f), FrontEndTuning.cardLine, FrontEndTuning.paper, null, KeyCode.Backspace, KeyCode.PadB);

        var starBadge = UIBuilder.CreateImage(panelImage, "StarBadge", Anchors.TopRight, Anchors.TopRight, new Vector2(-150f, -62f),
            new Vector2(220f, 70f), FrontEndTuning.card, ImageShape.RoundedRectangle);
        starBadge.cornerRadius = 35f;
        starBadge.raycastTarget = false;
        FrontEndKit.Shape(starBadge, "Star", ImageShape.Star, new Vector2(-70f, 0f), new Vector2(46f, 46f), FrontEndTuning.star);
        stats.starText = FrontEndKit.Label(starBadge, "StarText", "0", 38f, Anchors.Center, new Vector2(26f, 0f),
            new Vector2(140f, 50f), FrontEndTuning.paper, TextAnchor.MiddleLeft);

        // The showroom is the panel left of the card, at every aspect: the arrows sit at its two ends and the stand in
        // the room between them (on a 4:3 screen that room is narrow, and the stand stands farther back to fit it).
        var showroomRight = CardWidth + CardMargin + ShowroomGap;
        var showroom = UIBuilder.CreateRect(panelImage, "Showroom", Anchors.BottomLeft, Anchors.TopRight, new Vector2(-showroomRight * 0.5f, 0f),
            new Vector2(-showroomRight, 0f));
        var prev = FrontEndKit.RoundButton(showroom, "PrevButton", Anchors.MiddleLeft, new Vector2(ArrowInset, ArrowHeight), ArrowSize,
            FrontEndTuning.card, null, KeyCode.LeftArrow, KeyCode.A, KeyCode.PadLeft);
        FrontEndKit.Shape(prev, "Arrow", ImageShape.Triangle, new Vector2(-4f, 0f), new Vector2(40f, 34f), FrontEndTuning.paper, 90f);
        var next = FrontEndKit.RoundButton(showroom, "NextButton", Anchors.MiddleRight, new Vector2(-NextArrowInset, ArrowHeight), ArrowSize,
            FrontEndTuning.card, null, KeyCode.RightArrow, KeyCode.D, KeyCode.PadRight);
        FrontEndKit.Shape(next, "Arrow", ImageShape.Triangle, new Vector2(4f, 0f), new Vector2(40f, 34f), FrontEndTuning.paper, -90f);
        stats.listText = FrontEndKit.Headline(showroom, "ListText", "1/" + CarTuning.cars.Length, 30f, Anchors.BottomCenter, new Vector2(20f, 60f),
            new Vector2(200f, 40f), FrontEndTuning.paper);

        var equip = BuildCard(panelImage, stats);

        // The stand's room: between the arrows' facing edges, a little clear of each.
        var roomLeft = ArrowInset + ArrowSize * 0.5f + StandClearance;
        var roomRight = NextArrowInset + ArrowSize * 0.5f + StandClearance;
        var standRoom = UIBuilder.CreateRect(showroom, "StandRoom", Anchors.BottomLeft, Anchors.TopRight,
            new Vector2((roomLeft - roomRight) * 0.5f, 0f), new Vector2(-roomLeft - roomRight, 0f));
        var (stand, turntable) = BuildStand(camera, stats, popup, standRoom);

        prev.onClick.AddListener(FrontEndSounds.ButtonClick);
        prev.onClick.AddListener(stats.PrevCar);
        next.onClick.AddListener(FrontEndSounds.ButtonClick);
        next.onClick.AddListener(stats.NextCar);
        equip.onClick.AddListener(() =>
        {
            long before = SaveManager.PlayerData.stars;
            stats.EquipCar();
            if (SaveManager.PlayerData.stars < before) FrontEndSounds.ItemPurchase();
            else FrontEndSounds.ButtonClick();
        });

        // Only one screen takes the keys and touches at a time: the menu, or the open garage.
        menu.garageButton.onClick.AddListener(() =>
        {
            FrontEndSounds.GarageOpen();
            ShowMenu(menu.group, false);
            group.interactable = true;
            popup.MakePopup();
        });
        close.onClick.AddListener(() =>
        {
            FrontEndSounds.GarageClose();
            group.interactable = false;
            ShowMenu(menu.group, true);
            popup.Hidepopup();
        });

        return new Objects
        {
            canvas = canvas, backPanel = back.gameObject, panel = popup, stats = stats, group = group, prevButton = prev,
            nextButton = next, equipButton = equip, closeButton = close, stand = stand, turntable = turntable,
        };
    }

    private static void ShowMenu(CanvasGroup menu, bool shown)
    {
        menu.interactable = shown;
        menu.blocksRaycasts = shown;
        Tweens.Kill(menu);
        Tweens.To(() => menu.alpha, a => menu.alpha = a, shown ? 1f : 0f, 0.3f).SetTarget(menu);
    }

    /// <summary>The card on the right: name, stat bars and the buy/equip button.</summary>
    private static Button BuildCard(Image panel, GarageStatSystem stats)
    {
        var card = UIBuilder.CreateImage(panel, "Card", new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(-CardMargin, -30f),
            new Vector2(CardWidth, -180f), FrontEndTuning.card, ImageShape.RoundedRectangle);
        card.rectTransform.pivot = new Vector2(1f, 0.5f);
        card.rectTransform.anchoredPosition = new Vector2(-CardMargin, -30f);
        card.cornerRadius = 36f;
        card.raycastTarget = false;

        stats.carName = FrontEndKit.Label(card, "CarName", "", 60f, Anchors.TopCenter, new Vector2(0f, -62f), new Vector2(460f, 76f),
            FrontEndTuning.paper);
        var accent = FrontEndKit.Shape(card, "Accent", ImageShape.RoundedRectangle, Vector2.Zero, new Vector2(80f, 8f),
            FrontEndTuning.orange);
        accent.rectTransform.anchorMin = accent.rectTransform.anchorMax = Anchors.TopCenter;
        accent.rectTransform.anchoredPosition = new Vector2(0f, -112f);

        stats.statGraphs = new GameObject[4];
        for (int i = 0; i < 4; i++)
        {
            var y = -160f - i * 70f;
            FrontEndKit.Label(card, "StatLabel" + i, FrontEndTuning.statLabels[i], 20f, Anchors.TopCenter, new Vector2(0f, y),
                new Vector2(400f, 26f), FrontEndTuning.mute, TextAnchor.MiddleLeft);
            var track = UIBuilder.CreateImage(card, "StatTrack" + i, Anchors.TopCenter, Anchors.TopCenter, new Vector2(0f, y - 30f),
                new Vector2(400f, 18f), FrontEndTuning.cardLine, ImageShape.RoundedRectangle);
            track.cornerRadius = 9f;
            track.raycastTarget = false;
            var bar = UIBuilder.CreateImage(track, "StatBar" + i, Anchors.MiddleLeft, Anchors.MiddleLeft, Vector2.Zero,
                new Vector2(400f, 18f), FrontEndTuning.statColors[i], ImageShape.RoundedRectangle);
            bar.rectTransform.pivot = new Vector2(0f, 0.5f);
            bar.rectTransform.anchoredPosition = Vector2.Zero;
            bar.cornerRadius = 9f;
            bar.raycastTarget = false;
            bar.transform.localScale = new Vector3(0f, 1f, 1f);
            stats.statGraphs[i] = bar.gameObject;
        }

        var equip = FrontEndKit.Pill(card, "EquipButton", "", 34f, Anchors.BottomCenter, new Vector2(0f, 70f),
            new Vector2(400f, 90f), FrontEndTuning.orange, FrontEndTuning.ink, null, KeyCode.Return, KeyCode.Space, KeyCode.PadA);
        stats.equipButtonText = FrontEndKit.Label(equip, "Label", GarageStatSystem.EquipLabel, 34f, Anchors.Center, Vector2.Zero,
            new Vector2(400f, 90f), FrontEndTuning.ink);
        stats.equipButtonFace = equip.GetComponent<Image>();
        stats.equipButtonLip = equip.transform.parent?.Find("Lip")?.GetComponent<Image>();
        stats.equipFace = FrontEndTuning.orange;
        stats.equipFaceDimmed = FrontEndTuning.priceDimmed;
        return equip;
    }

    /// <summary>
    /// The turntable with a display car for every garage car, riding in front of the menu camera. Display cars
    /// are parked copies of the stage's car templates: they only turn.
    /// </summary>
    private static (GameObject stand, GarageCarSpinner turntable) BuildStand(GameObject camera, GarageStatSystem stats, GaragePopup popup,
        RectTransform room)
    {
        var stand = new GameObject("GarageStand");
        stand.transform.SetParent(camera.transform, false);
        stand.transform.localPosition = FrontEndTuning.standOffset;
        stand.transform.localRotation = Rotations.Euler(-FrontEndTuning.standTilt, 0f, 0f);
        var follower = stand.AddComponent<GarageStandFollower>();
        follower.panel = popup;
        follower.room = room;
        follower.shownOffset = FrontEndTuning.standOffset;
        follower.radius = FrontEndTuning.standRadius;
        follower.bottom = -FrontEndTuning.standThickness;
        follower.top = FrontEndTuning.displayCarRoof * FrontEndTuning.displayCarScale;

        var disc = new GameObject("Disc");
        disc.transform.SetParent(stand.transform, false);
        disc.transform.localScale = new Vector3(FrontEndTuning.standRadius * 2f, FrontEndTuning.standThickness, FrontEndTuning.standRadius * 2f);
        disc.transform.localPosition = new Vector3(0f, -FrontEndTuning.standThickness * 0.5f, 0f);
        var discRenderer = disc.AddComponent<MeshRenderer>();
        discRenderer.mesh = StandMesh.Value;
        discRenderer.sharedMaterial = new Material("garageStand", Color.white);

        var spinnerObject = new GameObject("Turntable");
        spinnerObject.transform.SetParent(stand.transform, false);
        spinnerObject.transform.localRotation = Rotations.Euler(0f, 150f, 0f);
        var spinner = spinnerObject.AddComponent<GarageCarSpinner>();

        stats.carObjects = new GameObject[CarTuning.cars.Length];
        for (int n = 0; n < stats.carObjects.Length; n++)
        {
            var template = Resources.Load(CarTemplates.Path(n));
            var car = template != null ? GameObject.Instantiate(template, spinnerObject.transform) : PlaceholderCar(n, spinnerObject.transform);
            car.name = "DisplayCar" + n;
            Park(car);
            car.transform.localPosition = Vector3.Zero;
            car.transform.localRotation = Quaternion.Identity;
            car.transform.localScale = new Vector3(FrontEndTuning.displayCarScale);
            car.SetActive(n == 0);
            stats.carObjects[n] = car;
        }
        return (stand, spinner);
    }

    /// <summary>
    /// Makes a copy of a stage car a display piece that only the turntable moves. The car behaviour stays on it
    /// for the stat bars to read, but switched off, so it neither drives nor answers the developer keys; the body
    /// is kinematic without gravity, so it cannot sink through the disc or slide off it while the disc turns (a
    /// car shown for the first time would otherwise get a physics step of gravity before its behaviour starts,
    /// and keep that speed); the colliders are off, so nothing touches it.
    /// </summary>
    private static void Park(GameObject car)
    {
        foreach (var collider in car.GetComponentsInChildren<Collider>(true)) collider.enabled = false;
        var behaviour = car.GetComponent<CarParentScript>();
        if (behaviour != null) behaviour.enabled = false;
        var body = car.GetComponent<Rigidbody>();
        if (body == null) return;
        body.useGravity = false;
        body.isKinematic = true;
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
    }

    /// <summary>A plain block car for a build without the stage's car templates.</summary>
    private static GameObject PlaceholderCar(int n, Transform parent)
    {
        var car = new GameObject("Car" + n);
        car.transform.SetParent(parent, false);
        var renderer = car.AddComponent<MeshRenderer>();
        renderer.mesh = new MeshBuilder()
            .AddBox(new Vector3(0f, 0.35f, 0f), new Vector3(1.8f, 0.5f, 1f), FrontEndTuning.statColors[n % 4])
            .AddBox(new Vector3(-0.15f, 0.8f, 0f), new Vector3(0.9f, 0.4f, 0.85f), FrontEndTuning.paper)
            .Build("placeholderCar");
        renderer.sharedMaterial = new Material("placeholderCar", Color.white);
        return car;
    }

    private static readonly Lazy<Mesh> StandMesh = new(() => new MeshBuilder()
        .AddCylinder(Vector3.Zero, 0.5f, 1f, 32, FrontEndTuning.standSide)
        .AddCylinder(new Vector3(0f, 0.52f, 0f), 0.46f, 0.04f, 32, FrontEndTuning.standTop)
        .Build("garageStand"));
}
