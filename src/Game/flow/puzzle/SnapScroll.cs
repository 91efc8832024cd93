/*
 * Shows one child of the content as the current page and hides the rest. Creation, jumps and the
 * two step methods all go through Show, which clamps the page, switches the children, starts any
 * slide and then updates the label and buttons.
 */
using Homestead.Game.Platform.Template;
using Homestead.Game.Platform.Tweens;

namespace Homestead.Game.Flow;

/// <summary>A paging scroller: one child of its content shows at a time, sliding in from the side it comes from.</summary>
public sealed class SnapScroll : Component
{
    public UiRect? content;
    /// <summary>Says which page shows ("2 / 3"); optional.</summary>
    public Label? pageLabel;
    public Button? previous, next;
    public float slideSeconds = 0.3f;

    public int Page { get; private set; }
    public int PageCount => content?.Transform.ChildCount ?? 0;

    protected override void WhenCreated() => Show(Page, 0);

    public void JumpTo(int page) => Show(page, 0);

    public void Next() { TemplateLayer.PlayButtonSound(); Show(Page + 1, +1); }
    public void Previous() { TemplateLayer.PlayButtonSound(); Show(Page - 1, -1); }

    /// <summary>
    /// The sign of from picks the side the page enters from: +1 right, -1 left, 0 in place without
    /// a slide.
    /// </summary>
    private void Show(int page, int from)
    {
        if (content is null || PageCount == 0) return;
        // With three pages, a request for page 7 becomes 2, the label reads "3 / 3" and next is
        // disabled.
        Page = Math.Clamp(page, 0, PageCount - 1);
        for (int i = 0; i < PageCount; i++)
        {
            var o = content.Transform.GetChild(i).SceneObject;
            o.SetActive(i == Page);
            if (i != Page || from == 0 || o.Get<UiRect>() is not { } r) continue;
            // Rest is X = 0, not the current X, so a slide started during another one still ends
            // in the right place.
            var home = r.AnchoredPosition with { X = 0 };
            r.AnchoredPosition = home + new Vector2(from * 200, 0);
            Tweener.MoveRect(r, home, slideSeconds, EaseType.easeOutCubic).SetRealTime();
            if (o.Get<OpacityGroup>() is { } g) Tweener.Alpha(g, 0, 1, slideSeconds, EaseType.easeOutQuad).SetRealTime();
        }
        if (pageLabel is not null) pageLabel.Text = $"{Page + 1} / {PageCount}";
        if (previous is not null) previous.Interactable = Page > 0;
        if (next is not null) next.Interactable = Page < PageCount - 1;
    }
}
