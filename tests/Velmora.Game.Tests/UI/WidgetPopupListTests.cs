/*
 * Checks how the popup list builds its entries from a sample, opens and closes, and keeps
 * selection, title and list flag in step. The fixture assembles a small canvas by hand, with the
 * popup wired to a title, a scrollable list and a sample entry, and activates it last. Building is
 * therefore complete when the constructor returns, and the tests work on the finished popup. Flag
 * changes are recorded, so a test can tell a real open or close from a call that changed nothing.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Game.Tests.Screens;

public sealed class WidgetPopupListTests
{
    sealed class Fixture
    {
        public readonly uUIPopupList popup;
        public readonly Text title;
        public readonly GameObject list;
        public readonly RectTransform content;
        public readonly GameObject sample;
        public readonly List<(string, bool)> flagChanges = new();

        public Fixture(params string[] strings)
        {
            var root = new GameObject("Canvas");
            // With the root inactive nothing below it wakes until the last line of the
            // constructor, when all references are set.
            root.SetActive(false);
            root.AddComponent<Canvas>();
            title = new GameObject("Title").AddComponent<Text>();
            title.transform.SetParent(root.transform, false);
            title.text = "scene title";
            list = new GameObject("List");
            list.transform.SetParent(root.transform, false);
            list.AddComponent<RectTransform>().sizeDelta = new Vector2(200f, 100f);
            var scroll = list.AddComponent<ScrollRect>();
            content = new GameObject("Content").AddComponent<RectTransform>();
            content.transform.SetParent(list.transform, false);
            content.sizeDelta = new Vector2(200f, 10f);
            scroll.content = content;
            var states = list.AddComponent<UIBoolStates>();
            // Binds the flag to the list object, so setting the flag is what shows or hides the
            // list; the callback below logs each change in order.
            states.Bind(uUIPopupList.LIST_FLAG, list);
            states.onChanged = (n, v) => flagChanges.Add((n, v));

            sample = new GameObject("Sample");
            sample.transform.SetParent(content.transform, false);
            sample.AddComponent<RectTransform>().sizeDelta = new Vector2(180f, 40f);
            // The entries are laid out from the sample's position, so an offset away from zero
            // shows that it is really used.
            sample.transform.localPosition = new Vector3(0f, 300f, 0f);
            sample.AddComponent<Button>();
            var label = new GameObject("Label").AddComponent<Text>();
            label.transform.SetParent(sample.transform, false);

            var popupGo = new GameObject("Popup");
            popupGo.SetActive(false);
            popupGo.transform.SetParent(root.transform, false);
            popup = popupGo.AddComponent<uUIPopupList>();
            popup.selectedName = title;
            popup.theList = list;
            popup.theItemSample = sample;
            popup.theItemsList = strings.ToList();
            popup.distanceBetweenItems = 10f;
            // Starts as open on purpose: waking has to close it, which the first test checks.
            popup.isAppear = true;
            popup.gameObject.SetActive(true);
            root.SetActive(true);
        }
    }

    [Fact]
    public void Waking_builds_entries_a_row_apart_sizes_the_content_and_selects_the_first_string_closed()
    {
        using var host = new HeadlessHost();
        var f = new Fixture("Pop", "Rock", "Jazz");
        float y = f.sample.transform.position.Y;

        Assert.Equal(3, f.popup.items.Length);
        Assert.Equal(new[] { "Pop", "Rock", "Jazz" }, f.popup.items.Select(i => i.name));
        // The first entry takes the sample's place and each next one sits 50 lower: a height of 40
        // plus the distance of 10.
        Assert.Equal(new[] { y, y - 50f, y - 100f }, f.popup.items.Select(i => i.transform.position.Y));
        Assert.All(f.popup.items, i => Assert.Same(f.content.transform, i.transform.parent));
        // The list is closed by now, so the search has to include inactive objects.
        Assert.Equal("Rock", f.popup.items[1].GetComponentInChildren<Text>(true)!.text);
        Assert.False(f.sample.activeSelf);
        // 120 is three rows of 40; the distances between rows are not part of it.
        Assert.Equal(120f, f.content.sizeDelta.Y);

        Assert.Equal("Pop", f.title.text);
        Assert.Equal("Pop", f.popup.selection);
        Assert.False(f.popup.isAppear);
        Assert.False(f.list.activeSelf);
    }

    [Fact]
    public void Opening_then_choosing_an_entry_closes_the_list_and_a_closed_choice_leaves_the_flag_alone()
    {
        using var host = new HeadlessHost();
        var f = new Fixture("Pop", "Rock", "Jazz");
        // Drops whatever waking recorded, so that only the changes made by this test are compared.
        f.flagChanges.Clear();

        f.popup.SetSelection("Jazz");
        Assert.Equal("Jazz", f.popup.selection);
        Assert.Empty(f.flagChanges);

        f.popup.ShowOrHideList();
        Assert.True(f.popup.isAppear);
        Assert.True(f.list.activeSelf);
        // Goes through the entry's button rather than SetSelection, which proves that each click
        // handler carries its own entry's string.
        f.popup.items[1].GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal("Rock", f.popup.selection);
        Assert.Equal("Rock", f.title.text);
        Assert.False(f.popup.isAppear);
        Assert.False(f.list.activeSelf);
        // Exactly one opening and one closing are expected; a repeated write of the same state
        // would show up as an extra pair.
        Assert.Equal(new[] { ("isSongList", true), ("isSongList", false) }, f.flagChanges);

        // Without title changes only the choice moves.
        f.popup.canChangeTitle = false;
        f.popup.SetSelection("Pop");
        Assert.Equal("Rock", f.title.text);
        Assert.Equal("Pop", f.popup.selection);
    }

    [Fact]
    public void A_new_list_replaces_the_old_entries_and_an_empty_one_clears_the_choice()
    {
        using var host = new HeadlessHost();
        var f = new Fixture("Pop", "Rock", "Jazz");
        // ToArray takes the old objects now; a lazy query would read the new entries after the
        // list is replaced.
        var old = f.popup.items.Select(i => i.gameObject).ToArray();
        f.popup.SetListOfItems(new List<string> { "Folk", "Soul" });
        host.Step();
        Assert.All(old, o => Assert.True(o == null));
        Assert.Equal(new[] { "Folk", "Soul" }, f.popup.items.Select(i => i.name));
        // The sample was switched off by the first build, so copies made from it now have to be
        // activated explicitly.
        Assert.All(f.popup.items, i => Assert.True(i.gameObject.activeSelf));
        Assert.Equal("Folk", f.popup.selection);

        f.popup.SetListOfItems(new List<string>());
        host.Step();
        Assert.Empty(f.popup.items);
        // With no strings left the selection becomes an empty string, not null.
        Assert.Equal("", f.popup.selection);
    }
}
