/*
 * Checks that a scrolling list fills a small set of reused cells instead of creating one per row,
 * and that copied objects do not inherit click listeners. BuildList sets up the canvas, the view
 * and the template row; its fill callback records row numbers in m_calls, which tests clear before
 * the step they want to measure.
 */
using System.Numerics;
using Shouldly;
using Terraceworks.Platform;
using Xunit;
using Terraceworks.Platform.UI;

namespace Terraceworks.Tests.UI;

public class RecyclingListTests : WidgetTestBase
{
    private readonly List<int> m_calls = new();
    private ScrollRect m_scroll;
    private RecyclingList m_list;
    private RectTransform m_content;

    // A 400 x 500 view over rows 100 high with 10 between them and 10 above and below.
    private void BuildList()
    {
        BootCanvas();
        var view = Rect("Scroll", CanvasRoot, new Vector2(400, 500));
        view.gameObject.AddComponent<Image>();
        view.gameObject.AddComponent<RectMask>();
        m_scroll = view.gameObject.AddComponent<ScrollRect>();
        m_content = Rect("Content", view, new Vector2(0, 0));
        m_content.anchorMin = new Vector2(0, 1); m_content.anchorMax = new Vector2(1, 1); m_content.pivot = new Vector2(0.5f, 1);
        m_scroll.content = m_content;
        // This template stays under the content with the same name as its copies, so counts by
        // name have to allow for it.
        var row = Rect("Row", m_content, new Vector2(380, 100));
        row.anchorMin = new Vector2(0.5f, 1); row.anchorMax = new Vector2(0.5f, 1);
        Rect("Label", row, new Vector2(300, 50)).gameObject.AddComponent<Text>();
        m_list = view.gameObject.AddComponent<RecyclingList>();
        m_list.Init(row.gameObject, (cell, index) =>
        {
            m_calls.Add(index);
            cell.transform.Find("Label").gameObject.GetComponent<Text>().text = "Row " + index;
        });
    }

    /// <summary>
    /// Filters by activeSelf as well as name, which leaves out the template and any cells put aside
    /// for reuse.
    /// </summary>
    private IEnumerable<GameObject> Cells => m_content.Children.Select(c => c.gameObject).Where(g => g.name == "Row" && g.activeSelf);

    [Fact]
    public void Each_visible_row_is_called_back_once_with_its_number_from_one()
    {
        BuildList();
        m_list.ShowList(50);
        m_content.rect.height.ShouldBe(10 + 10 + 50 * 100 + 49 * 10);
        // Rows 1 to 5 are in view (the fifth in part) and one more is kept ready.
        m_calls.ShouldBe(new[] { 1, 2, 3, 4, 5, 6 });
        m_list.VisibleRows.ShouldBe(new[] { 1, 2, 3, 4, 5, 6 });
        var second = m_list.CellOf(2);
        second.transform.Find("Label").gameObject.GetComponent<Text>().text.ShouldBe("Row 2");
        // The view is 500 high and centred at 667, so its top is at 667 - 250 = 417. Row 2 starts
        // 10 + 100 + 10 = 120 below that, at 537.
        Node(second).ScreenRect().yMin.ShouldBe(667 - 250 + 120, 0.01f);

        m_calls.Clear();
        m_list.RefreshList();
        m_calls.ShouldBe(new[] { 1, 2, 3, 4, 5, 6 });
    }

    [Fact]
    public void Scrolling_reuses_rows_and_reaches_the_last_one()
    {
        BuildList();
        m_list.ShowList(50);
        m_calls.Clear();
        m_scroll.verticalNormalizedPosition = 0f;
        Frame(Px(500, 500), false);
        m_list.VisibleRows.Last().ShouldBe(50);
        // The content is 5510 high, so the bottom view starts at 5010 and shows rows 46 to 50.
        // Starting at 44 allows for spare rows, while still failing if the jump fills the rows it
        // skipped.
        m_calls.ShouldAllBe(i => i >= 44 && i <= 50);
        m_calls.Distinct().Count().ShouldBe(m_calls.Count);
        m_content.Children.Count(c => c.gameObject.name == "Row").ShouldBeLessThanOrEqualTo(1 + 8); // template + a view's worth
        m_list.CellOf(50).transform.Find("Label").gameObject.GetComponent<Text>().text.ShouldBe("Row 50");

        // The wheel scrolls back up.
        for (int i = 0; i < 100; i++) Frame(Px(0, 0), false, 1f);
        m_scroll.verticalNormalizedPosition.ShouldBe(1f);
        m_list.VisibleRows.First().ShouldBe(1);
    }

    [Fact]
    public void A_shorter_list_drops_rows_beyond_its_end_and_an_empty_one_shows_none()
    {
        BuildList();
        m_list.ShowList(50);
        m_list.ShowList(3);
        m_list.VisibleRows.ShouldBe(new[] { 1, 2, 3 });
        Cells.Count().ShouldBe(3);
        m_list.ShowList(0);
        Cells.ShouldBeEmpty();
        // An empty list must also return to the top, or the next list would open scrolled to an
        // old offset.
        m_scroll.Offset.ShouldBe(Vector2.Zero);
    }

    [Fact]
    public void Copied_rows_do_not_share_click_listeners_with_their_template()
    {
        BootCanvas();
        var clicks = new List<string>();
        var template = ButtonAt("Tpl", CanvasRoot, new Vector2(100, 100), Vector2.Zero, clicks);
        var child = Rect("Child", template.transform, new Vector2(10, 10));
        // Buttons and children have to be new objects with the same layout; a shared listener
        // would make a press on one row act for its template.
        var copy = ObjectCopier.Copy(template.gameObject, CanvasRoot);
        var b = copy.GetComponent<Button>();
        b.onClick.ListenerCount.ShouldBe(0);
        b.ShouldNotBeSameAs(template);
        copy.transform.Find("Child").ShouldNotBeSameAs(child);
        ((RectTransform)copy.transform).sizeDelta.ShouldBe(new Vector2(100, 100));
    }
}
