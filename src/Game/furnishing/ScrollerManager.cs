using Homestead.Game.World;

namespace Homestead.Game.Furnishing;

/// <summary>Switches the catalogue panel to the list of one category.</summary>
public class ScrollerManager : Component
{
    /// <summary>Tag of an aimed item to its category; the position is the category's list index (compared exactly).</summary>
    public static readonly IReadOnlyList<string> CategoryTags =
    [
        "bed", "carpet", "chair", "pillow", "cupBoard", "Kitchen_Counter", "roofLamp",
        "Painting", "table", "kitchen Item", "plant", "sofa", "washroomItem",
    ];

    /// <summary>One catalogue list per category, by category index.</summary>
    public SceneObject[] scroller = [];
    /// <summary>The catalogue's header (the category tabs).</summary>
    public SceneObject? header;
    /// <summary>Shown instead of the header while it is hidden: the way back to the tabs.</summary>
    public SceneObject? showTabs;

    /// <summary>The category of an item tag, or -1 for a tag outside the table.</summary>
    public static int CategoryOf(string tag)
    {
        for (int i = 0; i < CategoryTags.Count; i++)
            if (string.Equals(CategoryTags[i], tag, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>Shows only the list of the category aimed at last, without the header.</summary>
    public void ChangeScroller()
    {
        ShowList(Velm_RaycastManager.ScrollerIndex);
        header?.SetActive(false);
        showTabs?.SetActive(true);
    }

    /// <summary>A header tab: makes the category current and shows its list, header kept.</summary>
    public void ShowCategory(int category)
    {
        if (category < 0 || category >= scroller.Length) return;
        Velm_RaycastManager.ScrollerIndex = category;
        ShowList(category);
        header?.SetActive(true);
        showTabs?.SetActive(false);
    }

    private void ShowList(int category)
    {
        foreach (var list in scroller) list?.SetActive(false);
        if (category >= 0 && category < scroller.Length) scroller[category]?.SetActive(true);
        else Log.Warning($"ScrollerManager: no catalogue list {category} among {scroller.Length}");
    }
}
