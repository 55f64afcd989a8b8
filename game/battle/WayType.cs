/// <summary>
/// Kind of a Way; before Setup runs, a way reads Near.
/// </summary>
public enum WayType
{
    Near = 0,
    Far = 1,
}
