/// <summary>A named group of table quotas, as shipped with the game's content.</summary>
public class DataList
{
    public string objectName = "Complete list of times tables";
    public TimesTablesData[] List = [];

    /// <summary>
    /// The quotas the game ships with: one record per table, 2 to 12, in table order. Each minimum equals
    /// its maximum and is at most what the table can still offer when every earlier table already holds
    /// its share (table x loses at most one question to each of the x - 2 tables before it; table 12
    /// shares none), so every pool reaches every quota whichever tables are on.
    /// </summary>
    public static DataList CompleteList() => new()
    {
        List =
        [
            new(3, 3, TimesTables.twoTimesTable),
            new(3, 3, TimesTables.threeTimesTable),
            new(3, 3, TimesTables.fourTimesTable),
            new(3, 3, TimesTables.fiveTimesTable),
            new(3, 3, TimesTables.sixTimesTable),
            new(3, 3, TimesTables.sevenTimesTable),
            new(3, 3, TimesTables.eightTimesTable),
            new(3, 3, TimesTables.nineTimesTable),
            new(2, 2, TimesTables.tenTimesTable),
            new(1, 1, TimesTables.elevenTimesTable),
            new(3, 3, TimesTables.twelveTimesTable),
        ],
    };
}
