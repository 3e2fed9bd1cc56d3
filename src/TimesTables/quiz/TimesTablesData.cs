/// <summary>The question quota of one table: how many of its questions every pool gets first, and the most it may hold.</summary>
public class TimesTablesData
{
    public int minimumNumberOfQuestions;
    public int maximumNumberOfQuestions;
    public TimesTables timesTable;

    public TimesTablesData()
    {
    }

    public TimesTablesData(int minimum, int maximum, TimesTables table)
    {
        minimumNumberOfQuestions = minimum;
        maximumNumberOfQuestions = maximum;
        timesTable = table;
    }

    public override string ToString() => $"{timesTable} ({minimumNumberOfQuestions} to {maximumNumberOfQuestions})";
}
