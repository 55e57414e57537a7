/*
 * Checks that an unchanged user interface costs nothing beyond drawing and that a changed one is
 * still laid out correctly. The cost tests build a screen with HudFixture, run some frames so that
 * caches and hover tint settle, and only then measure allocation or the rebuild counter over a
 * further run. The layout tests build small trees with UiFixture and advance them with Step.
 * Column is the subject of the table of changes: one entry edits a settled Column, and the rects
 * after one ordinary step are compared with those of a forced full rebuild.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.UI;

/// <summary>
/// A user interface standing still costs nothing per frame beyond looking: no allocation, and layout,
/// text and drawing work only where something changed.
/// </summary>
public class UiFrameCostTests
{
    public static TheoryData<string> Screens => new() { "hud", "popup" };

    /// <summary>
    /// Any name other than "hud" gives the popup, so a new entry in Screens without its own branch
    /// here would test the popup a second time and still pass.
    /// </summary>
    private static HudFixture Make(string screen, bool layout = true) => screen == "hud" ? HudFixture.Hud(layout) : HudFixture.Popup(layout);

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_still_screen_hovered_by_the_mouse_allocates_nothing_for_600_frames(string screen)
    {
        var ui = Make(screen);
        ui.Frames(60); // hover tint settled, caches filled
        Assert.Equal(0, ui.AllocatedOver(600));
        // Guards against an empty pass: a screen that drew nothing would allocate nothing either.
        Assert.True(ui.Context.Draws > 0);
    }

    [Fact]
    public void The_hud_has_its_rects_and_its_layout_groups_place_them_as_the_hand_placed_one()
    {
        var laid = HudFixture.Hud(layout: true);
        Assert.Equal(HudFixture.HudRects, laid.RectCount);
        var hearts = laid.Root.Find("hearts")!;
        var first = (RectTransform)hearts.GetChild(0);
        var second = (RectTransform)hearts.GetChild(1);
        // Neighbouring hearts must sit 76 units apart, compared to three decimals because
        // positions are floats.
        Assert.Equal(64 + 12, second.anchoredPosition.X - first.anchoredPosition.X, 3);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_still_layout_is_not_rebuilt_frame_after_frame(string screen)
    {
        var ui = Make(screen);
        ui.Frames(10);
        // The counter is static and holds whatever earlier layouts added, so the test compares
        // with its value after ten settling frames and not with zero.
        int before = LayoutRebuilder.Rebuilds;
        ui.Frames(30);
        Assert.Equal(before, LayoutRebuilder.Rebuilds);
    }

    [Fact]
    public void A_wrapped_label_fitted_inside_a_laid_out_row_follows_the_row_in_the_same_frame()
    {
        var ui = new UiFixture();
        var column = UiFixture.Rect("column", ui.Root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 600));
        var row = UiFixture.Rect("row", column, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        // The horizontal anchors run from 0 to 1 with a zero size delta, so the label is as wide
        // as its row. The height of 10 is only a start value that the fitter replaces.
        var label = UiFixture.Rect("label", row, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 10));
        var text = label.gameObject.AddComponent<Text>();
        text.text = "a label long enough to wrap over several lines";
        text.fontSize = 20;
        // The label's fitter is enabled before the column's group, so it is listed first.
        label.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var g = column.gameObject.AddComponent<VerticalLayoutGroup>();
        // The group drives the row to the column's width, which completes the chain under test:
        // column width, row width, label width, wrapped text height.
        g.childControlWidth = true;
        g.childForceExpandWidth = true;
        ui.Step();
        float tall = label.rect.height;

        // Widened during Update, as game code does: only the pass before drawing can follow it.
        column.gameObject.AddComponent<Widen>().To = new Vector2(1200, 600);
        ui.Step();

        Assert.Equal(1200, label.rect.width, 3);
        // The text itself supplies the expected height for the new width. A fitter that ran before
        // the row was widened would leave the height that belongs to the old width.
        Assert.Equal(text.preferredHeightForWidth(1200), label.rect.height, 3);
        // Shows that the widening did change the wrapping; with equal heights the check above
        // could pass without the label following.
        Assert.True(label.rect.height < tall);
    }

    /// <summary>
    /// Writes the size during the frame's Update instead of before the step. To has to be set
    /// before the next step, or the rect would shrink to zero.
    /// </summary>
    private sealed class Widen : Behaviour
    {
        public Vector2 To;
        protected internal override void Update() => ((RectTransform)transform).sizeDelta = To;
    }

    /// <summary>A panel with a column of rows, each a picture and a label, laid out by groups and a fitter.</summary>
    private sealed class Column
    {
        public readonly UiFixture Ui = new();
        public readonly RectTransform Panel, List;
        public readonly VerticalLayoutGroup Group;
        public readonly List<Text> Labels = new();
        public readonly List<Image> Pictures = new();

        public Column()
        {
            // Anchors from 0.2 to 0.8 with no size delta make the panel 60% of its parent each
            // way, so moving an anchor, as one of the changes does, resizes it.
            Panel = UiFixture.Rect("panel", Ui.Root, new Vector2(0.2f, 0.2f), new Vector2(0.8f, 0.8f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            List = UiFixture.Rect("list", Panel, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 100));
            Group = List.gameObject.AddComponent<VerticalLayoutGroup>();
            Group.childControlHeight = true;
            Group.childForceExpandHeight = false;
            Group.spacing = 4;
            List.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
            // The texts run from "row m" to "row mmmm", so the labels differ in width. Without
            // that, reordering the rows would give the same list of rects and the change would go
            // unseen.
            for (int i = 0; i < 4; i++) AddRow("row " + new string('m', i + 1));
            Ui.Step();
        }

        /// <summary>
        /// Leaves the new row unplaced until the next step, which the caller has to run. Picture
        /// and label are added together, so one index finds both parts of a row.
        /// </summary>
        public void AddRow(string text)
        {
            var row = UiFixture.Rect("row", List, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 40));
            var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
            h.childControlWidth = h.childControlHeight = true;
            h.childForceExpandWidth = false;
            var pic = UiFixture.Rect("pic", row, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30, 30)).gameObject.AddComponent<Image>();
            pic.sprite = new Sprite("p", new Texture2D("p", 64, 64), new Rect(0, 0, 64, 32), new Vector2(0.5f, 0.5f), 100);
            var label = UiFixture.Rect("label", row, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 30)).gameObject.AddComponent<Text>();
            label.text = text;
            label.fontSize = 20;
            label.horizontalOverflow = HorizontalWrapMode.Overflow;
            Pictures.Add(pic);
            Labels.Add(label);
        }

        /// <summary>Every rect of the panel: where it sits and how big it is.</summary>
        public List<(Vector2, Vector2)> Rects()
        {
            var all = new List<(Vector2, Vector2)>();
            void Walk(Transform t)
            {
                // Inactive objects are left out, so deactivating a row shortens the list by its
                // row, picture and label. The order is parent first, then children in sibling
                // order, which makes reordering visible too.
                if (t is RectTransform rt && t.gameObject.activeInHierarchy) all.Add((rt.anchoredPosition, rt.rect.size));
                for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i));
            }
            Walk(Panel);
            return all;
        }
    }

    /// <summary>
    /// Evaluated on access, after the static fields are set, so it may stand above the dictionary
    /// it reads.
    /// </summary>
    public static TheoryData<string> LayoutChanges => new(Changes.Keys);

    /// <summary>
    /// The key is both the name of the test case and the lookup in the test. An entry must alter at
    /// least one rect that Column reports, since the test demands a difference for all but the row
    /// moved by hand.
    /// </summary>
    private static readonly Dictionary<string, Action<Column>> Changes = new()
    {
        ["a label's text"] = c => c.Labels[1].text = "a much longer label than before",
        ["a label's font size field"] = c => c.Labels[2].fontSize = 36,
        ["a picture's sprite"] = c => c.Pictures[0].sprite = new Sprite("wide", new Texture2D("w", 256, 64), new Rect(0, 0, 200, 60), new Vector2(0.5f, 0.5f), 100),
        ["a row deactivated"] = c => c.Labels[0].transform.parent!.gameObject.SetActive(false),
        ["a row added"] = c => c.AddRow("new row"),
        ["a row destroyed"] = c => EngineObject.DestroyImmediate(c.Labels[3].transform.parent!.gameObject),
        ["rows reordered"] = c => c.Labels[3].transform.parent!.SetAsFirstSibling(),
        ["the group's spacing field"] = c => c.Group.spacing = 20,
        ["the group's padding"] = c => c.Group.padding.top = 15,
        ["a layout element added"] = c => c.Labels[1].gameObject.AddComponent<LayoutElement>().preferredHeight = 80,
        ["the panel resized"] = c => c.Panel.anchorMax = new Vector2(0.9f, 0.9f),
        ["a laid-out row moved by hand"] = c => c.Labels[2].transform.parent!.localPosition += new Vector3(50, 0, 0),
        ["the group disabled"] = c => c.Group.enabled = false,
    };

    [Theory]
    [MemberData(nameof(LayoutChanges))]
    public void A_kept_layout_follows_every_change_it_reads(string change)
    {
        var c = new Column();
        var before = c.Rects();
        Changes[change](c);
        c.Ui.Step();
        // Taken before the forced rebuild, which would place everything afresh and hide a change
        // the ordinary frame had missed.
        var after = c.Rects();

        LayoutRebuilder.ForceRebuildLayoutImmediate(c.Panel);
        Assert.Equal(c.Rects(), after); // the frame's layout is what a full rebuild gives
        // A row moved by hand is put back where the group wants it.
        if (change == "a laid-out row moved by hand") Assert.Equal(before, after);
        else Assert.NotEqual(before, after);
    }
}
