using System.Globalization;

namespace CitySmash.Platform;

/// <summary>
/// The games service's own leaderboard screen, drawn over the game: rank, name and best stage of
/// the leading players, the viewer's own row marked. It covers the whole window, so the game
/// under it takes no clicks, and it is modal, so the game takes no keys either; it closes with Escape
/// or a click anywhere.
/// </summary>
public sealed class LeaderboardScreen : Behaviour
{
    /// <summary>Above every canvas of the game.</summary>
    public const int SortingOrder = 1000;

    public const float RowHeight = 38f;

    /// <summary>The most characters of a name the screen keeps; the renderer cuts the rest to the column's width.</summary>
    public const int NameCap = 64;

    public static readonly Color Dimmer = new(0f, 0f, 0f, 0.62f);
    public static readonly Color PanelColor = new(0.11f, 0.13f, 0.2f, 0.97f);
    public static readonly Color OwnRowColor = new(1f, 0.78f, 0.2f, 1f);
    public static readonly Color TextColor = new(0.94f, 0.95f, 1f, 1f);
    public static readonly Color OwnTextColor = new(0.12f, 0.1f, 0.05f, 1f);
    public static readonly Color FaintText = new(0.64f, 0.68f, 0.8f, 1f);

    private static readonly RuntimeLocal<LeaderboardScreen?> showing = new();

    /// <summary>The screen that is showing, or null.</summary>
    public static LeaderboardScreen? current
    {
        get => showing.Value;
        private set => showing.Value = value;
    }

    public LeaderboardView view { get; private set; } = new("", Array.Empty<LeaderboardRow>());

    /// <summary>The marked row's background, or null when the viewer has no score on the board.</summary>
    public Image? ownRow { get; private set; }

    /// <summary>The rows' texts, one array of rank, name and stage per row, in order.</summary>
    public IReadOnlyList<Text[]> rowTexts => texts;

    public Button closer { get; private set; } = null!;

    private readonly List<Text[]> texts = new();

    /// <summary>Shows a board, replacing a screen that is already open.</summary>
    public static LeaderboardScreen Open(LeaderboardView view)
    {
        current?.Close();
        var canvas = UIBuilder.CreateCanvas("LeaderboardScreen", SortingOrder);
        canvas.modal = true;
        var screen = canvas.gameObject.AddComponent<LeaderboardScreen>();
        screen.Build(canvas, view);
        current = screen;
        return screen;
    }

    public void Close()
    {
        if (current == this) current = null;
        if (!destroyed) Destroy(gameObject);
    }

    public override void OnDestroy()
    {
        if (current == this) current = null;
    }

    private void Build(Canvas canvas, LeaderboardView board)
    {
        view = board;
        // The dimmer is the control: a click anywhere (or Escape) closes the screen.
        var dim = UIBuilder.CreateFullImage(canvas, "Dimmer", Dimmer);
        closer = dim.gameObject.AddComponent<Button>();
        closer.BindKeys(KeyCode.Escape, KeyCode.PadB);
        closer.onClick.AddListener(Close);

        var rows = board.rows.Count;
        var panelHeight = 130f + RowHeight * Math.Max(rows, 1);
        var panel = UIBuilder.CreateImage(dim, "Panel", Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(620f, panelHeight), PanelColor, ImageShape.RoundedRectangle);
        panel.raycastTarget = false;
        panel.cornerRadius = 18f;

        var top = panelHeight * 0.5f;
        UIBuilder.CreateText(panel, "Title", board.title, 40f, Anchors.Center, Anchors.Center, new Vector2(0f, top - 38f), new Vector2(580f, 50f), TextColor).bold = true;
        Row(panel, "Header", top - 88f, "Rank", "Name", "Best stage", FaintText, 22f);

        if (rows == 0)
        {
            UIBuilder.CreateText(panel, "Empty", "No scores yet", 26f, Anchors.Center, Anchors.Center, new Vector2(0f, top - 126f), new Vector2(560f, RowHeight), FaintText);
        }
        for (int i = 0; i < rows; i++)
        {
            var r = board.rows[i];
            var y = top - 126f - i * RowHeight;
            if (r.isSelf)
            {
                ownRow = UIBuilder.CreateImage(panel, "OwnRow", Anchors.Center, Anchors.Center, new Vector2(0f, y), new Vector2(590f, RowHeight - 4f), OwnRowColor, ImageShape.RoundedRectangle);
                ownRow.raycastTarget = false;
                ownRow.cornerRadius = 8f;
            }
            var row = Row(panel, "Row" + i.ToString(CultureInfo.InvariantCulture), y,
                r.rank.ToString(CultureInfo.InvariantCulture), r.name, r.score.ToString(CultureInfo.InvariantCulture),
                r.isSelf ? OwnTextColor : TextColor, 26f);
            foreach (var t in row) t.bold = r.isSelf;
            texts.Add(row);
        }
        UIBuilder.CreateText(dim, "Hint", "Esc or click to close", 20f, Anchors.Center, Anchors.Center,
            new Vector2(0f, -panelHeight * 0.5f - 24f), new Vector2(600f, 30f), FaintText);
    }

    private static Text[] Row(Component panel, string name, float y, string rank, string player, string stage, Color color, float size)
    {
        var row = UIBuilder.CreateRect(panel, name, Anchors.Center, Anchors.Center, new Vector2(0f, y), new Vector2(580f, RowHeight));
        var nameText = UIBuilder.CreateText(row, "Name", Shown(player), size, Anchors.Center, Anchors.Center, new Vector2(-10f, 0f), new Vector2(330f, RowHeight), color, TextAnchor.MiddleLeft);
        // Names are the players' own: a long one is cut where it reaches the stage column.
        nameText.overflow = TextOverflow.Ellipsis;
        return
        [
            UIBuilder.CreateText(row, "Rank", rank, size, Anchors.Center, Anchors.Center, new Vector2(-230f, 0f), new Vector2(100f, RowHeight), color),
            nameText,
            UIBuilder.CreateText(row, "Stage", stage, size, Anchors.Center, Anchors.Center, new Vector2(220f, 0f), new Vector2(130f, RowHeight), color),
        ];
    }

    /// <summary>
    /// A player's name as the screen shows it: line breaks and other control characters become spaces
    /// so the name stays in its row, and at most <see cref="NameCap"/> characters are kept (a surrogate
    /// pair is never split), so that a hostile name cannot make the renderer measure forever.
    /// </summary>
    public static string Shown(string name)
    {
        var length = name.Length;
        if (length > NameCap) length = char.IsHighSurrogate(name[NameCap - 1]) ? NameCap - 1 : NameCap;
        var clean = true;
        for (int i = 0; i < length && clean; i++) clean = !char.IsControl(name[i]);
        if (clean) return length == name.Length ? name : name[..length];
        return string.Create(length, name, static (span, source) =>
        {
            for (int i = 0; i < span.Length; i++) span[i] = char.IsControl(source[i]) ? ' ' : source[i];
        });
    }
}
