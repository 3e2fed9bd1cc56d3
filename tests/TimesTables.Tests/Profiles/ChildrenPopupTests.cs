/*
 * Works the children popup as a parent would and compares what it shows with the players object
 * behind it. Each test opens the list through the parents' corner, acts on the card's fields and
 * buttons, and then reads labels, events, profiles or saved quizzes. Frames are run after a change
 * before the rebuilt list is read or clicked.
 */
using GameKit;
using GameProfiles;
using GameTexts;
using TimesTablesApp.Screens;
using VorlaProgress;

namespace GameTests.Profiles;

/// <summary>The parents' list of children, reached from the corner, worked with the pointer and the keyboard.</summary>
public sealed class ChildrenPopupTests
{
    private const string Card = "PopUps/CustomContent/Children/Holder/Card/";

    /// <summary>
    /// The game is returned open, so each caller holds it in a using declaration. The two waits let
    /// the corner and then the list come up before the next click.
    /// </summary>
    private static HeadlessGame OpenList()
    {
        HeadlessGame game = HeadlessGame.Start("Menu");
        Popups.OpenParentsCorner();
        game.Seconds(0.5);
        game.Click("Children");
        game.Seconds(0.5);
        return game;
    }

    [Fact]
    public void A_parent_adds_a_child_with_a_picture_and_a_name_and_a_taken_or_empty_name_is_refused_with_a_reason()
    {
        using HeadlessGame game = OpenList();
        game.Click(Card + "NameField");
        // Differs from the existing "Player 1" only in case, and is still refused as taken.
        game.TypeCharacters("player 1");
        game.Click(Card + "Actions/AddButton");
        Assert.Equal(Texts.Get(TextName.NameTaken), game.Text(Card + "Message"));

        game.Get<TextField>(Card + "NameField").Text = "   ";
        game.Click(Card + "Actions/AddButton");
        Assert.Equal(Texts.Get(TextName.NameNotWellFormed), game.Text(Card + "Message"));

        // Emptied first, because the refused name stays in the field and the typed characters
        // would otherwise join the blanks.
        game.Get<TextField>(Card + "NameField").Text = string.Empty;
        game.Click(Card + "NameField");
        game.TypeCharacters(" Zo\u00eb ");
        game.Click(Card + "Picture9");
        game.Click(Card + "Actions/AddButton");
        Assert.Equal(Texts.Format(TextName.ChildAdded, "Zo\u00eb"), game.Text(Card + "Message"));
        Assert.Contains("profile Zo\u00eb added", game.Events);
        // The new child gets number 2, after Player 1, the name without its outer spaces, and the
        // picture whose button was clicked, 9.
        Assert.Equal(new Profile(2, "Zo\u00eb", 9), Players.Of(game.Runtime).List.Find(2));
        game.Frames(2);
        Assert.Equal(["Player 1", "Zo\u00eb"], game.Runtime.FindAll<ChildsName>(includeInactive: false).Select(n => n.Node.GetComponent<Label>()!.Text));
    }

    [Fact]
    public void Delete_says_how_many_quizzes_go_with_the_child_and_Keep_leaves_everything()
    {
        using HeadlessGame game = OpenList();
        Players players = Players.Of(game.Runtime);
        var now = DateTimeOffset.UnixEpoch;
        // Three quizzes go into the history of Player 1, who is playing, so the question about
        // deleting that child has to say three.
        for (int i = 0; i < 3; i++)
        {
            game.History.Save(new QuizRecord(now, [2], 1, 0, false, false, [new AnswerRecord(2, 2, "4", true, 1, now)]));
        }

        // Sam is added behind the popup's back and takes number 2; Ada then goes through the
        // popup, takes number 3, and makes the grid show both.
        players.Add("Sam", 1, out _);
        game.Click(Card + "NameField");
        game.Get<TextField>(Card + "NameField").Text = "Ada";
        game.Click(Card + "Actions/AddButton");
        game.Frames(2);

        game.Click(Card + "ChildrenBox/Grid/Child1");
        Assert.Equal("Player 1", game.Get<TextField>(Card + "NameField").Text);
        game.Click(Card + "Actions/DeleteButton");
        Assert.Equal(Texts.Format(TextName.DeleteChildAsk, "Player 1", Texts.Count(3, TextName.QuizOne, TextName.QuizFew, TextName.QuizMany)), game.Text(Card + "Confirm/Ask"));
        game.Click(Card + "Confirm/KeepButton");
        Assert.False(game.IsShown(Card + "Confirm"));
        // Player 1, Sam and Ada are all still there after Keep.
        Assert.Equal(3, players.List.Profiles.Count);

        // Renamed and deleted: the rest stay, and the list and the events say so.
        game.Click(Card + "ChildrenBox/Grid/Child3");
        game.Get<TextField>(Card + "NameField").Text = "Adaline";
        game.Click(Card + "Actions/SaveButton");
        Assert.Equal("Adaline", players.List.Find(3)!.Name);
        game.Frames(2);
        game.Click(Card + "ChildrenBox/Grid/Child3");
        game.Click(Card + "Actions/DeleteButton");
        // Child 3 has played nothing, so the question counts 0 quizzes, and it uses the new name
        // rather than the one first given.
        Assert.Equal(Texts.Format(TextName.DeleteChildAsk, "Adaline", Texts.Count(0, TextName.QuizOne, TextName.QuizFew, TextName.QuizMany)), game.Text(Card + "Confirm/Ask"));
        game.Click(Card + "Confirm/ConfirmDeleteButton");
        Assert.Contains("profile Adaline removed", game.Events);
        Assert.Equal(["Player 1", "Sam"], players.List.Profiles.Select(p => p.Name));
        // Player 1's three quizzes outlive the removal of another child.
        Assert.Equal(3, game.History.Quizzes().Count);
    }

    [Fact]
    public void A_long_list_is_shown_four_at_a_time_and_a_child_added_on_a_full_page_is_shown_with_its_page()
    {
        using HeadlessGame game = OpenList();
        Players players = Players.Of(game.Runtime);
        // Seven children join Player 1, which makes eight: exactly two full pages of four.
        for (int i = 2; i <= 8; i++)
        {
            players.Add($"Child {i}", 0, out _);
        }

        // A change the list makes itself rebuilds it: the ninth child opens a third page, shown at once.
        game.Get<TextField>(Card + "NameField").Text = "Child 9";
        game.Click(Card + "Actions/AddButton");
        game.Frames(2);
        // Reads the names only from active nodes, so it gives the page in view and not the whole
        // list.
        string[] Shown() => [.. game.Runtime.FindAll<ChildsName>(includeInactive: false).Select(n => n.Node.GetComponent<Label>()!.Text)];
        Assert.Equal(["Child 9"], Shown());
        Assert.False(game.Get<Button>(Card + "NextPage").Interactable);

        // Two steps lead from the third page back to the first, where there is nothing earlier and
        // the button is off.
        game.Click(Card + "PreviousPage");
        game.Click(Card + "PreviousPage");
        game.Frames(2);
        Assert.Equal(["Player 1", "Child 2", "Child 3", "Child 4"], Shown());
        Assert.False(game.Get<Button>(Card + "PreviousPage").Interactable);
    }
}
