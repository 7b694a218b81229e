/*
 * Checks what a ShowAndTell question displays while its picture is loading and when the texture is
 * already there. Both tests build a BattleScreenWorld, start the round and then read the picture
 * slot through SlotOf, which looks it up on the current page.
 */
using Velmora.Client.Battle;
using Velmora.Client.Screens.Battle;

namespace Velmora.Client.Tests.Screens.Battle;

public sealed class QuestionPictureTests
{
    private static QuestionPicture SlotOf(BattleScreenWorld world) =>
        world.Page.showAndTell.question.Require(QuestionScreen.QuestionImagePath).RequireComponent<QuestionPicture>();

    [Fact]
    public void A_picture_still_on_its_way_shows_the_placeholder_and_the_question_plays_on()
    {
        // nothing answers the picture's request here: it never arrives
        using var world = new BattleScreenWorld([BattleScreenWorld.Textual("q1", answerTime: 4, type: "ShowAndTell", picture: "paint_blue_yellow"), BattleScreenWorld.Textual("q2")]);
        world.StartRound();

        Assert.Equal(PictureState.Loading, SlotOf(world).State);
        world.UntilAnswersShown();
        // 4.05 s outlasts the 4 s answer time and 1.2 s more brings in the next page, so q1 ends
        // as a miss although its picture never came.
        world.Game.Advance(4.05 + 1.2);

        Assert.Equal("", world.Recorded(world.Round.questionList!.questions[0])!.answerId);
        Assert.Equal("q2", world.Page.question!.id);
    }

    [Fact]
    public void A_picture_the_round_already_has_is_shown_at_once()
    {
        var question = BattleScreenWorld.Textual("q1", type: "ShowAndTell", picture: "paint_blue_yellow");
        // Four bytes for each of the 2 × 2 pixels make the 16.
        question.image = new Velmora.Engine.Drawing.Texture(2, 2, new byte[16], "paint_blue_yellow");
        using var world = new BattleScreenWorld([question]);
        world.StartRound();

        var slot = SlotOf(world);
        Assert.Equal(PictureState.Shown, slot.State);
        // Same compares references: the slot must use the question's own texture, not an equal
        // copy.
        Assert.Same(question.image, slot.Node.Require(QuestionPicture.PictureName).RequireComponent<Velmora.Engine.Drawing.Image>().Sprite!.Texture);
    }
}
