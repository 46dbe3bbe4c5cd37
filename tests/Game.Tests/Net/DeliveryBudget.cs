namespace Game.Tests.Net;

/// <summary>
/// Backlogs of waiting messages and how many the first frames deliver of them, written out: a fifth of the
/// backlog per frame, at least 10 (or all, when fewer wait) and at most 200.
/// </summary>
static class DeliveryBudget
{
    public static TheoryData<int, int[]> Frames => new()
    {
        { 1, [1] },
        { 10, [10] },
        { 49, [10, 10] },
        { 50, [10, 10] },
        { 100, [20, 16] },
        { 120, [24, 19, 15, 12, 10, 10, 10, 10, 10] },
        { 999, [199, 160] },
        { 1000, [200, 160] },
        { 5000, [200, 200] },
    };
}
