using Vexa.UI;

/// <summary>The paging rules both page scrolls share: which page a position shows, and where a drag ends.</summary>
static class PageScrollRules
{
    /// <summary>
    /// The page under a normalized position along the axis, counted from the first page: on a vertical list whose
    /// cells run down from the top the first page is at the top (1 - y), on one that stacks upwards at the bottom (y).
    /// </summary>
    public static int PageAt(float normalized, int pageCount)
    {
        if (normalized <= 0)
            return 0;
        if (normalized >= 1)
            return pageCount - 1;
        return (int)MathF.Floor(normalized / (1f / pageCount));
    }

    /// <summary>
    /// The page a drag of <paramref name="delta"/> pixels over <paramref name="seconds"/> ends on: far or fast enough
    /// moves one page against the finger's direction along the content (a finger moving towards the list's end shows
    /// the pages before), clamped to the pages there are.
    /// </summary>
    public static int EndPage(int beginPage, float delta, float seconds, float touchDelta, float touchSpeed, bool towardsEndIsPositive, int pageCount)
    {
        bool fast = seconds <= 0 || MathF.Abs(delta / seconds) > touchSpeed;
        if (!(MathF.Abs(delta) > touchDelta || (delta != 0 && fast)))
            return beginPage;
        bool back = towardsEndIsPositive ? delta > 0 : delta < 0;
        return Math.Clamp(back ? beginPage - 1 : beginPage + 1, 0, Math.Max(0, pageCount - 1));
    }

    /// <summary>Turns a page's toggle on without its listener hearing it.</summary>
    public static void SilentOn(Toggle[] toggles, Action<bool>?[] listeners, int page)
    {
        if (page < 0 || page >= toggles.Length || toggles[page] == null)
            return;
        var toggle = toggles[page];
        var listener = page < listeners.Length ? listeners[page] : null;
        if (listener != null)
            toggle.OnValueChanged.RemoveListener(listener);
        toggle.IsOn = true;
        if (listener != null)
            toggle.OnValueChanged.AddListener(listener);
    }
}
