using System.Numerics;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Library;

/// <summary>
/// A row of tab buttons over swipeable pages. The pager has three slots; the shown page sits in the
/// middle one (or at an end for the first and last page) and its neighbour is placed beside it while
/// a swipe or a button press moves one page width.
/// </summary>
public sealed class TabManager : Component
{
    public readonly List<SceneObject> tabsGOs = [];

    public readonly List<Tab> tabsButtons = [];

    /// <summary>The horizontal scroll view that holds the buttons, if any.</summary>
    public ScrollView? _scroll;

    public string ButtonTemplate { get; set; } = "Lobby/Tab";

    public string PageTemplate { get; set; } = "Lobby/Tab";

    public SceneObject? tabsButtonsParent;

    /// <summary>Where pages are placed: the pager's strip, one page wide.</summary>
    public SceneObject? tabsGOsParent;

    public PageScroller? _pageScroller;

    public int currentTab;

    private ClassicObjectPool? Pool => ClassicObjectPool.Of(SceneObject);

    public int CurrentScrollerPos => currentTab == 0 ? 0 : currentTab == tabsGOs.Count - 1 ? 2 : 1;

    public void CreateTabs(IReadOnlyList<string> names, Action<int, SceneObject> onSetElement)
    {
        var n = names.Count;
        while (tabsGOs.Count > n)
        {
            Pool?.Return(ButtonTemplate, tabsButtons[n].SceneObject, false);
            Pool?.Return(PageTemplate, tabsGOs[n], false);
            tabsButtons.RemoveAt(n);
            tabsGOs.RemoveAt(n);
        }
        while (tabsGOs.Count < n)
        {
            var page = Pool?.Take(PageTemplate, tabsGOsParent);
            if (page is null)
            {
                return;
            }
            tabsGOs.Add(page);
            page.Rect.Scale = Vector2.One;
            page.Rect.AnchorMin = Vector2.Zero;
            page.Rect.AnchorMax = Vector2.Zero;
            page.Rect.Pivot = Vector2.Zero;
            page.Rect.SizeDelta = tabsGOsParent?.Rect.Size ?? page.Rect.SizeDelta;
            var button = Pool?.Take(ButtonTemplate, tabsButtonsParent);
            var tab = button?.GetComponent<Tab>();
            if (button is null || tab is null)
            {
                return;
            }
            tabsButtons.Add(tab);
            button.Rect.Scale = Vector2.One;
        }
        InitTabs(names, onSetElement);
    }

    public void InitTabs(IReadOnlyList<string>? names, Action<int, SceneObject>? onSetElement)
    {
        if (onSetElement is null)
        {
            return;
        }
        currentTab = Math.Clamp(currentTab, 0, Math.Max(0, tabsGOs.Count - 1));
        for (var i = 0; i < tabsGOs.Count; i++)
        {
            // Pages placed in the layout are sized here too, so they lay their cards out for the pager's width.
            if (tabsGOsParent is { } parent)
            {
                tabsGOs[i].Rect.SizeDelta = parent.Rect.Size - ((tabsGOs[i].Rect.AnchorMax - tabsGOs[i].Rect.AnchorMin) * parent.Rect.Size);
            }
            onSetElement(i, tabsGOs[i]);
            var index = i;
            if (i < tabsButtons.Count)
            {
                tabsButtons[i].Init(names is not null && i < names.Count ? names[i] : null, () => SetCurrentTab(index), i == currentTab);
            }
        }
        if (_pageScroller is { } pager)
        {
            pager.Init(3);
            var s = CurrentScrollerPos;
            pager.ForceSetCurrentElement(s);
            pager.MoveStartedAction = p => SetActiveTabs(p + currentTab - s);
            pager.MoveFinishedAction = p => StartTabMovement(p + currentTab - s);
            pager.CheckMoveFunc = _ => true;
        }
        SetActiveTabs(currentTab);
    }

    /// <summary>Re-sizes the pages to the pager after the window changed size.</summary>
    public void Relayout()
    {
        foreach (var page in tabsGOs)
        {
            page.Rect.SizeDelta = tabsGOsParent?.Rect.Size ?? page.Rect.SizeDelta;
        }
        if (_pageScroller is { } pager)
        {
            pager.Init(3);
            pager.ForceSetCurrentElement(CurrentScrollerPos);
        }
        SetActiveTabs(currentTab);
    }

    public void SetPositionInScroller(int page, int offset)
    {
        if (page < 0 || page >= tabsGOs.Count)
        {
            return;
        }
        var width = tabsGOsParent?.Rect.Size.X ?? 0;
        var slot = _pageScroller?.CurrentElement ?? 0;
        tabsGOs[page].Rect.AnchoredPosition = new Vector2((offset + slot) * width, 0);
    }

    public void SetActiveTabs(int k)
    {
        for (var i = 0; i < tabsGOs.Count; i++)
        {
            tabsGOs[i].SetActive(i == k || i == currentTab);
        }
        SetPositionInScroller(currentTab, 0);
        if (k != currentTab)
        {
            SetPositionInScroller(k, Math.Sign(k - currentTab));
        }
    }

    /// <summary>
    /// Scrolls the button row only as far as needed to show tab <paramref name="k"/> whole: a tab
    /// already in view leaves the row where it is, so the next click at the same place hits the same tab.
    /// </summary>
    private void RevealTab(int k)
    {
        if (_scroll?.Content is not { } content || k < 0 || k >= tabsButtons.Count)
        {
            return;
        }

        var view = (_scroll.Viewport ?? _scroll.SceneObject.Rect).WorldRect;
        var row = content.WorldRect;
        var tab = tabsButtons[k].SceneObject.Rect.WorldRect;
        float hidden = row.Width - view.Width;
        if (hidden <= 0.001f)
        {
            return;
        }

        float shift = tab.XMin < view.XMin ? tab.XMin - view.XMin : tab.XMax > view.XMax ? tab.XMax - view.XMax : 0f;
        if (shift != 0f)
        {
            _scroll.HorizontalNormalizedPosition = Math.Clamp((view.XMin - (row.XMin - shift)) / hidden, 0f, 1f);
        }
    }

    public void SetCurrentTab(int k)
    {
        var c = tabsGOs.Count;
        if (c == 0)
        {
            return;
        }
        k = Math.Clamp(k, 0, c - 1);
        RevealTab(k);
        SetActiveTabs(k);
        if (k != currentTab)
        {
            StartTabMovement(k);
        }
    }

    public void StartTabMovement(int k)
    {
        var c = tabsGOs.Count;
        if (c == 0)
        {
            return;
        }
        k = Math.Clamp(k, 0, c - 1);
        RevealTab(k);
        for (var i = 0; i < tabsButtons.Count; i++)
        {
            tabsButtons[i].SetLelected(i == k);
        }
        if (_pageScroller is { } pager)
        {
            void Finished(int _)
            {
                pager.ForceSetCurrentElement(CurrentScrollerPos);
                SetActiveTabs(currentTab);
                pager.TweenFinishedAction = null;
            }

            pager.TweenFinishedAction = Finished;
            if (currentTab < k)
            {
                pager.SetCurrentElement(CurrentScrollerPos + 1, false);
            }
            else if (k < currentTab)
            {
                pager.SetCurrentElement(CurrentScrollerPos - 1, false);
            }
        }
        currentTab = k;
    }
}
