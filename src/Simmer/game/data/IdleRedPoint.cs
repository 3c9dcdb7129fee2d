namespace IdleGame;

/// <summary>
/// One red dot: an entrance flag and, for a popup with tabs, one flag per tab. Each raises its event
/// only on a real change; a tab change sets the entrance flag to whether any tab is on.
/// </summary>
public sealed class IdleRedPoint
{
    public event Action<bool>? OnEntranceStateChanged;
    public event Action<int, bool>? OnTabStateChanged;

    public bool CanShowEntrance { get; private set; }

    /// <summary>Per-tab flags (index 0 = first tab), or none for a dot on the entrance alone.</summary>
    public List<bool>? CanShowTab { get; }

    public IdleRedPoint(bool canShowEntrance) => CanShowEntrance = canShowEntrance;

    public IdleRedPoint(bool canShowEntrance, List<bool> canShowTab)
    {
        CanShowEntrance = canShowEntrance;
        CanShowTab = canShowTab;
    }

    public void ChangeEntranceState(bool show)
    {
        if (CanShowEntrance == show) return;
        CanShowEntrance = show;
        OnEntranceStateChanged?.Invoke(show);
    }

    /// <summary>A tab index outside the dot's tabs is the caller's fault and throws.</summary>
    public void ChangeTabState(int tabIndex, bool show)
    {
        var tabs = CanShowTab ?? throw new InvalidOperationException("This red dot has no tabs.");
        if (tabs[tabIndex] == show) return;
        tabs[tabIndex] = show;
        OnTabStateChanged?.Invoke(tabIndex, show);
        ChangeEntranceState(tabs.Contains(true));
    }

    /// <summary>Shows the entrance flag now and on each change, until <see cref="UnfollowEntrance"/>.</summary>
    public void FollowEntrance(Action<bool> show)
    {
        OnEntranceStateChanged += show;
        show(CanShowEntrance);
    }

    public void UnfollowEntrance(Action<bool> show) => OnEntranceStateChanged -= show;

    /// <summary>Shows every tab flag now and each one on its change, until <see cref="UnfollowTabs"/>.</summary>
    public void FollowTabs(Action<int, bool> show)
    {
        OnTabStateChanged += show;
        if (CanShowTab is { } tabs)
            for (var i = 0; i < tabs.Count; i++) show(i, tabs[i]);
    }

    public void UnfollowTabs(Action<int, bool> show) => OnTabStateChanged -= show;

    /// <summary>Whether the tab's dot shows; false for a tab the dot does not have.</summary>
    public bool IsTabOn(int tabIndex) => CanShowTab is { } tabs && tabIndex >= 0 && tabIndex < tabs.Count && tabs[tabIndex];
}
