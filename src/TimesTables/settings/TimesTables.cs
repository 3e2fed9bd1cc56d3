/// <summary>The tables of the game; each member's name is also the preference key of that table's switch.</summary>
public enum TimesTables
{
    practiceQuestions = 1,
    twoTimesTable = 2,
    threeTimesTable = 3,
    fourTimesTable = 4,
    fiveTimesTable = 5,
    sixTimesTable = 6,
    sevenTimesTable = 7,
    eightTimesTable = 8,
    nineTimesTable = 9,
    tenTimesTable = 10,
    elevenTimesTable = 11,
    twelveTimesTable = 12,
}
