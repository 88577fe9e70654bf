/*
 * Checks what LeaderboardScreen builds from a LeaderboardView and how it goes away again. Tests
 * open a screen on a headless host, run a frame where layout or input needs one, and then look at
 * the row texts, the marker behind the viewer's row, and LeaderboardScreen.current, which points
 * to the open screen. A row holds the texts rank, name and stage in that order, so index 1 is the
 * name. The last tests cover names from other players, which must not break their row or grow
 * without limit.
 */
using System.Numerics;
using CitySmash.Platform;

namespace CitySmash.Platform.Tests.Services;

public sealed class LeaderboardScreenTests
{
    private readonly HeadlessHost host = new();

    private static LeaderboardView Board(params LeaderboardRow[] rows) => new("Stage ranking", rows);

    private static string[] Line(Text[] row) => row.Select(t => t.text).ToArray();

    [Fact]
    public void The_screen_lists_rank_name_and_stage_and_marks_the_viewers_row()
    {
        var screen = LeaderboardScreen.Open(Board(new(1, "Bob", 12, false), new(2, "Ann", 7, true), new(2, "Cid", 7, false)));
        host.RunFrame();

        // The screen shows the ranks and the order it is given; two rows with rank 2 stay as they
        // are.
        Assert.Equal([["1", "Bob", "12"], ["2", "Ann", "7"], ["2", "Cid", "7"]], screen.rowTexts.Select(Line));
        Assert.NotNull(screen.ownRow);
        Assert.Equal([false, true, false], screen.rowTexts.Select(r => r[1].bold));
        // The marked row lies behind the viewer's texts.
        Assert.True(screen.ownRow!.rectTransform.GetScreenRect().Contains(screen.rowTexts[1][1].rectTransform.screenPosition));
        Assert.Same(screen, LeaderboardScreen.current);
    }

    [Fact]
    public void An_empty_board_says_so_and_has_no_marked_row()
    {
        var screen = LeaderboardScreen.Open(Board());
        Assert.Null(screen.ownRow);
        Assert.Contains(screen.GetComponentsInChildren<Text>(), t => t.text == "No scores yet");
    }

    [Fact]
    public void Escape_closes_the_screen()
    {
        var screen = LeaderboardScreen.Open(Board(new LeaderboardRow(1, "Ann", 3, true)));
        host.RunFrame();
        // The key is read during a frame, and the destroyed state is checked after one more.
        host.TapKey(KeyCode.Escape);
        host.RunFrame();
        Assert.True(screen.gameObject.destroyed);
        Assert.Null(LeaderboardScreen.current);
    }

    [Fact]
    public void A_click_anywhere_closes_the_screen_and_does_not_reach_the_game_below()
    {
        var canvas = UIBuilder.CreateCanvas("Menu");
        var clicks = 0;
        var menuButton = UIBuilder.CreateButton(canvas, "Play", Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(200, 80), Color.white, () => clicks++);
        var screen = LeaderboardScreen.Open(Board(new LeaderboardRow(1, "Ann", 3, true)));
        host.RunFrame();

        // The screen covers the button, so the first tap closes the screen and must not count as a
        // click. The same tap repeated below then reaches the button, which proves that it was the
        // screen that held the first one back.
        host.Tap(host.CentreOf(menuButton));
        Assert.True(screen.gameObject.destroyed);
        Assert.Equal(0, clicks);

        host.Tap(host.CentreOf(menuButton));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Opening_again_replaces_the_open_screen()
    {
        var first = LeaderboardScreen.Open(Board());
        var second = LeaderboardScreen.Open(Board(new LeaderboardRow(1, "Ann", 3, true)));
        host.RunFrame();
        // There is one open screen at a time: opening the second destroys the first, and current
        // must point to the new one and not be cleared by the old one going away.
        Assert.True(first.gameObject.destroyed);
        Assert.Same(second, LeaderboardScreen.current);
    }

    [Fact]
    public void Names_are_cut_by_the_renderer_to_their_column_and_other_texts_are_not()
    {
        var longName = new string('W', 40);
        var screen = LeaderboardScreen.Open(Board(new(1, longName, 12, false), new(2, "Ann", 7, true)));
        host.RunFrame();

        // The whole name reaches the renderer, which cuts it with the real font's widths.
        Assert.Equal(longName, screen.rowTexts[0][1].text);
        Assert.All(screen.rowTexts, r => Assert.Equal(TextOverflow.Ellipsis, r[1].overflow));
        Assert.All(screen.rowTexts, r => Assert.Equal(TextOverflow.Overflow, r[0].overflow));
        Assert.All(screen.rowTexts, r => Assert.Equal(TextOverflow.Overflow, r[2].overflow));
        // Cutting with an ellipsis has to be asked for; a plain Text overflows, so other texts are
        // unaffected.
        Assert.Equal(TextOverflow.Overflow, new Text().overflow);
    }

    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("Ελένη", "Ελένη")]
    [InlineData("王小明", "王小明")]
    [InlineData("two\nlines", "two lines")]
    [InlineData("tab\tand\r\nbreak", "tab and  break")]
    [InlineData("bell\u0007 and \u0085next", "bell  and  next")]
    public void A_name_stays_in_its_row(string raw, string shown)
    {
        raw = System.Text.RegularExpressions.Regex.Unescape(raw);
        var screen = LeaderboardScreen.Open(Board(new LeaderboardRow(1, raw, 3, false)));
        Assert.Equal(shown, screen.rowTexts[0][1].text);
    }

    [Fact]
    public void A_hostile_name_is_capped_without_splitting_a_character()
    {
        var huge = new string('x', 100_000);
        Assert.Equal(new string('x', LeaderboardScreen.NameCap), LeaderboardScreen.Shown(huge));

        // A pair that straddles the cap is dropped whole rather than cut in half.
        var pairs = new string('x', LeaderboardScreen.NameCap - 1) + "😀😀";
        // The first emoji would take the places NameCap - 1 and NameCap, counted from zero, and
        // the second of these lies past the cap. Its first half must go too, leaving NameCap - 1
        // characters.
        var shown = LeaderboardScreen.Shown(pairs);
        Assert.Equal(LeaderboardScreen.NameCap - 1, shown.Length);
        Assert.False(char.IsSurrogate(shown[^1]));
        // With one letter fewer the pair ends exactly at the cap and is kept, so the cut doesn't
        // drop more than it must.
        Assert.Equal(new string('x', LeaderboardScreen.NameCap - 2) + "😀", LeaderboardScreen.Shown(new string('x', LeaderboardScreen.NameCap - 2) + "😀😀"));

        // The cap must also hold on the way through Open, not just when Shown is called directly.
        var screen = LeaderboardScreen.Open(Board(new LeaderboardRow(1, huge, 3, false)));
        Assert.Equal(LeaderboardScreen.NameCap, screen.rowTexts[0][1].text.Length);
    }
}
