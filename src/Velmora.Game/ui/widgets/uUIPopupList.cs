using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// A drop-down choice for the canvas: the title shows the current choice, a control bound by the
/// scene to <see cref="ShowOrHideList"/> opens and closes a scrolling list, and every entry of the
/// list is a copy of a sample entry showing one of <see cref="theItemsList"/>; pressing an entry
/// selects its own text. The list opens and closes through the flag "isSongList" of the
/// <see cref="UIBoolStates"/> on <see cref="theList"/> (one showing the list object is added
/// when there is none).
/// </summary>
public class uUIPopupList : Behaviour
{
    public const string LIST_FLAG = "isSongList";

    public string selection = "";
    public Text? selectedName;
    public GameObject? theList;
    public bool isAppear;
    public bool canChangeTitle = true;
    public GameObject? theItemSample;
    public List<string> theItemsList = new();
    [NonSerialized] public RectTransform[] items = Array.Empty<RectTransform>();
    public float distanceBetweenItems;

    [NonSerialized] UIBoolStates? _states;

    UIBoolStates? States
    {
        get
        {
            if (_states != null || theList == null) return _states;
            _states = theList.GetComponent<UIBoolStates>();
            if (_states is null)
            {
                _states = theList.AddComponent<UIBoolStates>();
                _states.Bind(LIST_FLAG, theList);
            }
            return _states;
        }
    }

    public override void Awake()
    {
        _ = States;
        BuildList();
        isAppear = false;
    }

    public void SetSelection(string value)
    {
        value ??= "";
        if (canChangeTitle && selectedName != null) selectedName.text = value;
        selection = value;
        if (isAppear)
        {
            States?.SetBool(LIST_FLAG, false);
            isAppear = false;
        }
    }

    public void ShowOrHideList()
    {
        States?.SetBool(LIST_FLAG, !isAppear);
        isAppear = !isAppear;
    }

    /// <summary>Replaces the strings and builds the entries again (the earlier entries are removed).</summary>
    public void SetListOfItems(List<string> list)
    {
        theItemsList = list ?? new List<string>();
        foreach (var old in items) if (old != null) EngineObject.Destroy(old.gameObject);
        items = Array.Empty<RectTransform>();
        BuildList();
    }

    void BuildList()
    {
        var sample = theItemSample;
        if (sample == null)
        {
            Debug.LogWarning("[uUIPopupList] " + name + ": no sample entry to build the list from");
            return;
        }
        int n = theItemsList.Count;
        if (n > 0)
        {
            items = new RectTransform[n];
            var position = sample.transform.position;
            var rotation = sample.transform.rotation;
            var parent = sample.transform.parent;
            for (int i = 0; i < n; i++)
            {
                string entry = theItemsList[i] ?? "";
                var clone = EngineObject.Instantiate(sample, position, rotation);
                clone.SetActive(true);
                var label = clone.GetComponentInChildren<Text>(true);
                if (label != null) label.text = entry;
                clone.name = entry;
                var rect = clone.GetRectTransform();
                items[i] = rect;
                clone.transform.SetParent(parent, true);
                // Each entry reports its own text.
                var button = clone.GetComponent<Button>();
                if (button is not null) button.onClick.AddListener(() => SetSelection(entry));
                var p = clone.transform.position;
                position = new Vector3(p.X, p.Y - (rect.rect.height + distanceBetweenItems), p.Z);
            }
        }
        sample.SetActive(false);

        var content = theList != null ? theList.GetComponent<ScrollRect>()?.content : null;
        if (content != null && n > 0)
        {
            var last = items[n - 1];
            content.sizeDelta = new Vector2(content.sizeDelta.X, last.sizeDelta.Y * n);
            var cp = content.transform.position;
            content.transform.position = new Vector3(cp.X, 2f * content.rect.yMin, cp.Z);
        }

        // An empty list has nothing to choose: the choice is cleared.
        SetSelection(n > 0 ? theItemsList[0] ?? "" : "");
    }
}
