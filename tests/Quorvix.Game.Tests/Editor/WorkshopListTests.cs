using Quorvix.Game.Editor.Workshop;
using Quorvix.Game.Workshop;
using Quorvix.Platform.Interface;

namespace Quorvix.Game.Tests.Editor;

/// <summary>The workshop list as a player sees it: a page's entries in view, or reachable with the mouse wheel over the list.</summary>
public sealed class WorkshopListTests
{
    public static TheoryData<int, int, bool> Screens => new()
    {
        { 1280, 720, true },
        { 1920, 1080, true },
        { 1024, 768, false },
        { 1280, 1024, false },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_entry_of_a_page_can_be_seen_and_used(int width, int height, bool wholePageInView)
    {
        using var f = new BuildingFixture(screenWidth: width, screenHeight: height);
        f.OpenBuilding();
        f.Cons.workshop_gui.SetActive(true);
        f.Cons.workshop_creations_list_window.SetActive(true);
        CreationInfo[] page = [.. Enumerable.Range(0, 10).Select(i => new CreationInfo { creation_id = CreationId.New(), name = $"Car {i}", creator_name = "anna", rating = 1, date_creation = TaggedTime.FromUtc(DateTime.UtcNow.AddHours(-1)) })];
        f.Cons.PaintDBConstructionsList(new Quorvix.Platform.Images.Image?[10], page, 0);
        f.Host.Run(2);
        List<database_construction_button> entries = [.. f.Cons.Workshop.Entries];
        Assert.Equal(10, entries.Count);
        RectTransform viewport = RectTransform.Of(f.Cons.workshop_creations_list_root.Parent!);

        // An entry is usable when its picture and all of its controls lie inside the list.
        bool Usable(database_construction_button e) =>
            new[] { "ico", "rating/+", "rating/-", "share", "download" }.All(c => Inside(RectTransform.Of(e.Owner.Find(c)!).ScreenRect, viewport.ScreenRect));
        var seen = entries.Where(Usable).ToHashSet();
        Assert.Equal(wholePageInView, seen.Count == 10);
        Assert.NotEmpty(seen);

        // The wheel over the list moves it down to the last entries.
        var over = viewport.ScreenRect.Center;
        f.Host.Script.MoveMouse(f.Host.FrameNumber, over);
        for (int turn = 0; turn < 30 && seen.Count < 10; turn++)
        {
            f.Host.Script.Wheel(f.Host.FrameNumber, -1f).Wheel(f.Host.FrameNumber + 1, 0f);
            f.Host.Run(2);
            seen.UnionWith(entries.Where(Usable));
        }
        Assert.Equal(10, seen.Count);
        Assert.True(Usable(entries[^1]), "the wheel does not bring the last entry into view");
    }

    private static bool Inside(UiRect r, UiRect view) => r.X >= view.X - 0.5f && r.Y >= view.Y - 0.5f && r.X + r.Width <= view.X + view.Width + 0.5f && r.Y + r.Height <= view.Y + view.Height + 0.5f;
}
