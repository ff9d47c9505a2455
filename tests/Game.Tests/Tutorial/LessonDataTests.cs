/*
 * Checks the built-in lesson tables without running a game. The fixture reads fens, scripts and
 * texts once through MainScript.LessonTables, and lesson i uses entry i of each table. One test
 * checks the texts' shape; the other loads the positions into a fresh rules object and tries the
 * script's opening.
 */
using TarnuChess.Chess.Tests.Rules;

namespace TarnuChess.Game.Tests.Tutorial;

public sealed class LessonDataTests
{
    private static readonly (string[] Fens, string[][] Moves, string[][] Texts) Tables = MainScript.LessonTables();

    [Fact]
    public void Each_lesson_explains_before_it_instructs_under_its_title()
    {
        // The number of texts per lesson, in lesson order, so adding or splitting a text means
        // changing this row too.
        int[] texts = [2, 2, 2, 2, 2, 3, 2, 3, 2, 3, 2, 3, 5, 2, 2, 3];
        Assert.Equal(texts, Tables.Texts.Select(t => t.Length));
        foreach (var lesson in Tables.Texts)
        {
            // One title for all texts of a lesson, on a line of its own.
            string title = lesson[0][..(lesson[0].IndexOf('\n') + 1)];
            Assert.StartsWith("<color=orange><size=35>", title);
            Assert.EndsWith("</size></color>\n", title);
            Assert.All(lesson, t => Assert.StartsWith(title, t));
        }

        Assert.Contains("a–h for the files (horizontal) followed by 1–8", Tables.Texts[6][0]);
        Assert.Equal("<color=orange><size=35>AWESOME!</size></color>\nLesson Completed.", MainScript.TUT_DONE_TEXT);
    }

    [Fact]
    public void Each_script_starts_on_a_piece_that_may_make_its_move()
    {
        for (int i = 0; i < MainScript.T_TUTORIALS; i++)
        {
            var script = Tables.Moves[i];
            Assert.True(script.Length % 2 == 0, $"lesson {i}");
            var rules = new EnSonchalok { suruPHAN = Tables.Fens[i] };
            rules.SetStartPosition("");
            Assert.Equal(PALI.EK, rules.curMovingSide);
            string first = rules.WhatAt(script[0]);
            // Scripts run in from/to pairs and start on a white piece, except en passant, which
            // starts on Black's pawn although the side to move is already PALI.EK. PCanBeMoved is
            // therefore not asked about that lesson.
            Assert.Equal(i == MainScript.EN_P_IDX ? "bp" : "w", i == MainScript.EN_P_IDX ? first : first[..1]);

            // The named destination, or some square where it is left open, is a legal move from the start.
            if (i == MainScript.EN_P_IDX) continue;
            Assert.True(script[1].Length == 0
                ? RulesFixture.Squares.Any(sq => rules.PCanBeMoved(script[0], sq))
                : rules.PCanBeMoved(script[0], script[1]), $"lesson {i}");
        }
    }
}
