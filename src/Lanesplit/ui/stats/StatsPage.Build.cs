/*
 * Builds the object tree of the stats page once and fills the fields that the rest of the class
 * works on: tabs, figure labels, charts, notes and table rows. Build makes the backdrop, puts the
 * page component on it and calls one method per section, each placing its parts by fixed numbers
 * in reference units. The texts set here are mostly placeholders, which ShowTab overwrites when
 * Open has read the runs. The content and the card for an empty record are siblings, as Open shows
 * one and hides the other.
 */
using System.Globalization;
using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;

namespace Lanesplit.Ui.Stats;

// The page's build: heading and tabs, then three columns (figures, charts, the best runs) in a body of the reference
// size centred on the canvas, so a window of any shape only adds margin around it.
public sealed partial class StatsPage
{
    /// <summary>Opacity of a watch button whose run cannot be played back.</summary>
    public const float DisabledAlpha = 0.45f;

    /// <summary>
    /// The three columns share this span of 710 units. Table rows start 104 into their card, so
    /// with ten rows the last begins at 617 and ends at 668, inside the card.
    /// </summary>
    private const float Top = 330f;
    private const float Bottom = 1040f;
    private const float RowPitch = 57f;

    private static readonly Color Ink = new(238, 241, 247);
    private static readonly Color Muted = new(160, 168, 188);
    private static readonly Color Lit = new(245, 150, 30);
    private static readonly Color Unlit = new(52, 58, 76);
    private static readonly Color Card = new(18, 22, 32, 228);
    private static readonly Color Edge = new(255, 255, 255, 30);
    private static readonly Color Shadow = new(0, 0, 0, 150);

    /// <summary>
    /// Each string is caption, label name and key into _figures at once. ShowTab looks the labels
    /// up by the same words and skips a key it doesn't find, so a name changed only here would
    /// leave that figure at "0".
    /// </summary>
    private static readonly string[] Totals = ["RUNS", "DISTANCE", "TIME RIDDEN", "NEAR MISSES", "MONEY EARNED", "LEVELS COMPLETED"];
    private static readonly string[] Bests = ["BEST SCORE", "BEST COMBO", "TOP SPEED", "LONGEST RUN"];

    /// <summary>
    /// Builds the page, hidden, as a full-screen panel under <paramref name="parent"/>; <paramref name="onClose"/>
    /// runs when the player leaves it, told whether the focus ring was showing.
    /// </summary>
    public static StatsPage Build(Component parent, Action<bool> onClose)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var backdrop = UiBuilder.Panel(parent, PageName, new Color(6, 8, 16, 170));
        backdrop.GradientBottom = new Color(6, 8, 16, 240);
        // The component sits on the backdrop's own object, so switching the page's SceneObject on
        // or off takes the whole tree with it.
        var page = backdrop.SceneObject.AddComponent<StatsPage>();
        page._onClose = onClose;

        var heading = UiBuilder.Label(backdrop, "Heading", "STATS", 64f, Ink, TextAlign.Center, bold: true)
            .At(Anchor.Top, new Vector2(0f, 150f), new Vector2(1200f, 80f));
        heading.ShadowColor = Shadow;
        heading.ShadowOffset = new Vector2(3f, 4f);
        // BACK hangs on the backdrop and not in the content, so it stays when the content gives
        // way to the empty card.
        var back = UiBuilder.Button(backdrop, BackName, "◀  BACK", page.Close, 34f, new Color(255, 255, 255, 26)).At(48f, 160f, 220f, 70f);
        Outline(back, new Color(255, 255, 255, 60));

        var body = UiBuilder.Element(backdrop, "Body").At(Anchor.Center, Vector2.Zero, UiSystem.ReferenceSize);
        var content = UiBuilder.Element(body, "Content").Fill();
        page._content = content.SceneObject;
        page.BuildTabs(content);
        page.BuildFigures(content);
        page.BuildCharts(content);
        page.BuildTable(content);
        page._empty = BuildEmpty(body, page).SceneObject;

        // Hidden last, once everything is in place; Open switches it on.
        backdrop.SceneObject.SetActive(false);
        return page;
    }

    private void BuildTabs(UiRect content)
    {
        const float Width = 236f;
        const float Gap = 16f;
        // Centres the row of tabs: five tabs of 236 with four gaps of 16 take 1244 units, and half
        // of what is left goes on each side.
        var left = (UiSystem.ReferenceSize.X - ((Tabs.Length * Width) + ((Tabs.Length - 1) * Gap))) / 2f;
        for (var i = 0; i < Tabs.Length; i++)
        {
            // Each handler needs its own copy. A for loop has a single i, which ends at
            // Tabs.Length, so without the copy any tab pressed would be clamped by ShowTab to the
            // last one.
            var tab = i;
            var name = "StatsTab " + (Tabs[i]?.ToString() ?? "All");
            var b = UiBuilder.Button(content, name, TabNames[i], () => ShowTab(tab), 28f, Unlit).At(left + (i * (Width + Gap)), 246f, Width, 62f);
            Outline(b, new Color(255, 255, 255, 40));
            // The order must match Tabs and TabNames, because ShowTab and Open index this list by
            // tab number.
            _tabs.Add(b);
        }
    }

    private void BuildFigures(UiRect content)
    {
        var totals = Panel(content, "Totals", 48f, Top, 420f, 360f);
        Title(totals, "TOTALS");
        for (var i = 0; i < Totals.Length; i++)
        {
            FigureRow(totals, Totals[i], 76f + (i * 45f), 26f);
        }

        // Starts 376 down, the 360 of the card above plus a gap of 16, and takes the remaining 334
        // units so that it ends at Bottom.
        var bests = Panel(content, "Bests", 48f, Top + 376f, 420f, Bottom - Top - 376f);
        Title(bests, "BESTS");
        for (var i = 0; i < Bests.Length; i++)
        {
            FigureRow(bests, Bests[i], 76f + (i * 56f), 30f);
        }
    }

    private void FigureRow(Image card, string name, float y, float size)
    {
        UiBuilder.Label(card, name + " Caption", name, 24f, Muted, TextAlign.Left, bold: true).At(28f, y, 230f, 40f).AutoShrink = true;
        // Two units higher and four taller than the caption, so both boxes share a centre line at
        // y + 20. It ends at 392, leaving the same 28 units at the right of the 420 wide card as
        // the caption has at the left.
        var value = UiBuilder.Label(card, name, "0", size, Ink, TextAlign.Right, bold: true).At(230f, y - 2f, 162f, 44f);
        value.AutoShrink = true;
        _figures[name] = value;
    }

    private void BuildCharts(UiRect content)
    {
        const float X = 488f;
        const float Width = 620f;
        // Two cards and a gap of 16 fill the column: (710 - 16) / 2 = 347 each. The chart inside
        // is 584 by 265, which leaves 18 at each side, 70 above for the title and 12 below.
        var height = ((Bottom - Top) - 16f) / 2f;
        var size = new Vector2(Width - 36f, height - 82f);

        var scores = Panel(content, "ScoreCard", X, Top, Width, height);
        Title(scores, "SCORE  ·  LAST " + Game.Save.RunStats.ChartRuns.ToString(CultureInfo.InvariantCulture) + " RUNS");
        _scores = UiBuilder.Element(scores, "ScoreChart").At(18f, 70f, size.X, size.Y).SceneObject.AddComponent<ScoreChart>();
        // Place runs here, once per chart, since it makes the axis labels that Show later indexes;
        // a second call would add another set.
        _scores.Place(size, ScoreChart.Places, Ink, Muted);
        _scoresNote = Note(scores, "ScoreNote");

        var distance = Panel(content, "DistanceCard", X, Top + height + 16f, Width, height);
        Title(distance, "KM PER DAY  ·  LAST " + Game.Save.RunStats.ChartDays.ToString(CultureInfo.InvariantCulture) + " DAYS");
        _distance = UiBuilder.Element(distance, "DistanceChart").At(18f, 70f, size.X, size.Y).SceneObject.AddComponent<DistanceChart>();
        _distance.Place(size, Game.Save.RunStats.ChartDays, Ink, Muted);
        _distanceNote = Note(distance, "DistanceNote");
    }

    private void BuildTable(UiRect content)
    {
        var card = Panel(content, "TopRuns", 1128f, Top, 744f, Bottom - Top);
        // Kept in a field because ShowTab adds the name of the tab to it.
        _tableTitle = Title(card, "TOP 10");
        Cell(card, "Head Rank", "#", 60f, TextAlign.Center, Muted, Column.Rank, bold: true);
        Cell(card, "Head Score", "SCORE", 60f, TextAlign.Right, Muted, Column.Score, bold: true);
        Cell(card, "Head Distance", "DISTANCE", 60f, TextAlign.Right, Muted, Column.Distance, bold: true);
        Cell(card, "Head Bike", "BIKE", 60f, TextAlign.Left, Muted, Column.Bike, bold: true);
        Cell(card, "Head Date", "DATE", 60f, TextAlign.Left, Muted, Column.Date, bold: true);
        for (var i = 0; i < Game.Save.RunStats.TableRows; i++)
        {
            var number = (i + 1).ToString(CultureInfo.InvariantCulture);
            var row = UiBuilder.Panel(card, "Row " + number, i % 2 == 0 ? new Color(255, 255, 255, 10) : new Color(255, 255, 255, 4), 10f)
                .At(14f, 104f + (i * RowPitch), 716f, RowPitch - 6f);
            row.RaycastTarget = false;
            var rankColor = i switch
            {
                0 => new Color(255, 210, 70),
                1 => new Color(205, 214, 230),
                2 => new Color(225, 150, 90),
                _ => Muted,
            };
            // Column positions are measured from the card, but a row starts 14 units into it, so
            // the offset of -14 brings its cells back under their headings: the score lies at 56
            // in the row, which is 70 in the card.
            Cell(row, "Rank", number, 0f, TextAlign.Center, rankColor, Column.Rank, bold: true, offset: -14f);
            var score = Cell(row, "Score", "", 0f, TextAlign.Right, Ink, Column.Score, bold: true, offset: -14f);
            var distance = Cell(row, "Distance", "", 0f, TextAlign.Right, Ink, Column.Distance, bold: false, offset: -14f);
            var bike = Cell(row, "Bike", "", 0f, TextAlign.Left, Ink, Column.Bike, bold: false, offset: -14f);
            var date = Cell(row, "Date", "", 0f, TextAlign.Left, Muted, Column.Date, bold: false, offset: -14f);
            // The button and its TableRow need each other: the row takes the button, and the
            // button's handler calls the row. The handler captures this variable and reads it when
            // pressed, after it has been set below. Declared inside the loop, it is a new variable
            // for each row, so each button plays its own run.
            TableRow? made = null;
            var watch = UiBuilder.Button(row, "Watch " + number, "WATCH", () => made?.Press(Engine), 22f, new Color(48, 150, 90))
                .At(Column.Watch.X - 14f, 6f, Column.Watch.Width, RowPitch - 18f);
            made = new TableRow(row.SceneObject, score, distance, bike, date, watch);
            // Added from rank 1 down, the order in which ShowTab deals out the best runs.
            _rows.Add(made);
        }

        _tableNote = Note(card, "TableNote");
    }

    private static Image BuildEmpty(UiRect body, StatsPage page)
    {
        var card = UiBuilder.Panel(body, EmptyName, Card, 28f).At(Anchor.Center, new Vector2(0f, 60f), new Vector2(1000f, 480f));
        card.OutlineColor = Edge;
        card.OutlineThickness = 2f;
        var medal = UiBuilder.Panel(card, "Medal", Lit, 1000f).At(Anchor.Top, new Vector2(0f, 44f), new Vector2(130f, 130f));
        medal.RaycastTarget = false;
        UiBuilder.Icon(medal, "Icon", Icon.Trophy, Color.White).Fill(28f, 28f, 28f, 28f);
        UiBuilder.Label(card, "Title", EmptyText, 52f, Ink, TextAlign.Center, bold: true).At(Anchor.Top, new Vector2(0f, 200f), new Vector2(900f, 70f)).AutoShrink = true;
        var text = UiBuilder.Label(card, "Text", "Your totals, charts and best runs show up here after your first ride.", 28f, Muted, TextAlign.Top);
        text.Wrap = true;
        text.At(Anchor.Top, new Vector2(0f, 286f), new Vector2(900f, 76f));
        // Leaves the page just as BACK does, through Close. Open focuses the button it finds under
        // this card, so another button added here could change where the focus lands.
        var ride = UiBuilder.Button(card, "StatsRide", "CHOOSE A MODE", page.Close, 34f, Lit).At(Anchor.Bottom, new Vector2(0f, -36f), new Vector2(420f, 84f));
        Outline(ride, new Color(255, 230, 170));
        card.SceneObject.SetActive(false);
        return card;
    }

    private static Image Panel(UiRect parent, string name, float x, float y, float w, float h)
    {
        var card = UiBuilder.Panel(parent, name, Card, 24f).At(x, y, w, h);
        card.OutlineColor = Edge;
        card.OutlineThickness = 2f;
        return card;
    }

    private static Label Title(Image card, string text) =>
        UiBuilder.Label(card, "Title", text, 30f, Lit, TextAlign.Left, bold: true).At(28f, 20f, 560f, 40f);

    /// <summary>
    /// The note starts hidden; ShowTab shows it, and hides the charts, when the chosen mode has no
    /// runs though others may.
    /// </summary>
    private static Label Note(Image card, string name)
    {
        var note = UiBuilder.Label(card, name, NoModeRunsText, 30f, Muted, TextAlign.Center).At(Anchor.Center, new Vector2(0f, 20f), new Vector2(520f, 60f));
        note.AutoShrink = true;
        note.SceneObject.SetActive(false);
        return note;
    }

    /// <summary>
    /// Headings and row cells both come through here, so they share columns and alignment. Bold
    /// also picks the larger font, 26 against 24, and long text such as a bike's name shrinks to
    /// its column.
    /// </summary>
    private static Label Cell(Component parent, string name, string text, float y, TextAlign align, Color color, (float X, float Width) column, bool bold, float offset = 0f)
    {
        var label = UiBuilder.Label(parent, name, text, bold ? 26f : 24f, color, align, bold);
        label.At(column.X + offset, y + 6f, column.Width, 40f);
        label.AutoShrink = true;
        return label;
    }

    private static void Outline(Button button, Color color)
    {
        // A button whose target graphic is no Image is left without an outline. For tabs, ShowTab
        // later changes only the colour, so the thickness set here stays.
        if (button.TargetGraphic is Image img)
        {
            img.OutlineColor = color;
            img.OutlineThickness = 2f;
        }
    }

    /// <summary>Where each column of the table lies, in the card's units.</summary>
    private static class Column
    {
        /// <summary>
        /// Columns must not overlap: each starts past the X plus Width of the one before, as Rank
        /// ends at 64 and Score starts at 70. Watch ends at 724, inside the 744 wide card.
        /// </summary>
        public static readonly (float X, float Width) Rank = (24f, 40f);
        public static readonly (float X, float Width) Score = (70f, 104f);
        public static readonly (float X, float Width) Distance = (188f, 112f);
        public static readonly (float X, float Width) Bike = (322f, 178f);
        public static readonly (float X, float Width) Date = (512f, 100f);
        public static readonly (float X, float Width) Watch = (624f, 100f);
    }
}
