using TarnuChess.Platform.Time;
using static TarnuChess.Game.MainScript;

namespace TarnuChess.Game;

/// <summary>
/// One game from its set-up to its end: the kind of game and the opponent, who plays white, whose turn it
/// is and whether a person is to move, the opening announcement, pause, the end with its result, the review
/// of a finished board, the square in hand, the undo budget, and what the game has taken and which
/// placements it has seen. Nothing else writes this state; the controller reads it and calls the operations
/// below, each named for what happens in the game.
/// </summary>
/// <remarks>
/// Calls scheduled through <see cref="Schedule"/> (the opening announcement, the start of play, the win sound,
/// the way to the game-over screen) belong to the game on the board: they are dropped when that game is left
/// or another one begins, so nothing of a game gone reaches the next screen.
/// </remarks>
internal sealed class Match
{
    private Scheduler? scheduler;

    public GAME_MODE Mode { get; private set; } = GAME_MODE.CLASSIC;
    public MODE_TYPE Type { get; private set; } = MODE_TYPE.VS_CPU;
    public bool Player1IsWhite { get; private set; } = true;

    /// <summary>Display names by player index, taken from the profile when a game starts.</summary>
    public IReadOnlyList<string> PlayerNames { get; private set; } = [string.Empty, string.Empty];

    /// <summary>Whose turn it is, as a player index.</summary>
    public PALI Turn { get; private set; } = PALI.EK;

    /// <summary>The colour a person moves; in pass-and-play it follows the side to move.</summary>
    public PALI HumanSide { get; private set; } = PALI.EK;

    public bool WaitingForHuman { get; private set; }
    public bool TossDone { get; private set; }
    public bool Paused { get; private set; }
    public bool Complete { get; private set; }

    /// <summary>The winner by player index; read only when the game is complete and not drawn.</summary>
    public PALI Winner { get; private set; } = PALI.EK;

    public bool WasDraw { get; private set; }

    /// <summary>What ended the game, as its notice says; empty while it goes on.</summary>
    public string EndText { get; private set; } = string.Empty;

    /// <summary>The castling hint has been given in this game.</summary>
    public bool CastlingHintShown { get; private set; }

    /// <summary>The finished game's board is being looked at from the game-over screen.</summary>
    public bool Reviewing { get; private set; }

    /// <summary>The square of the piece in hand; empty when none is.</summary>
    public string SelectedSquare { get; private set; } = string.Empty;

    /// <summary>The square last tapped, from the pointer or the keyboard.</summary>
    public string TappedSquare { get; private set; } = string.Empty;

    /// <summary>Moves taken back since moves were last played; the undo button's budget.</summary>
    public int UndoneMoves { get; private set; }

    public CaptureRecord Captures { get; } = new();

    public RepetitionRecord Repetition { get; } = new();

    // ----- choosing the game on the menus -----

    /// <summary>A classic game against <paramref name="type"/>, as the main menu's opponent buttons choose it.</summary>
    public void ChooseClassic(MODE_TYPE type)
    {
        Mode = GAME_MODE.CLASSIC;
        Type = type;
    }

    public void ChooseOpponent(MODE_TYPE type) => Type = type;

    public void ChooseLesson()
    {
        Mode = GAME_MODE.TUTORIAL;
        Type = MODE_TYPE.SOLO;
    }

    /// <summary>The colour buttons swap the colours: the two players always play opposite sides.</summary>
    public void SwapColours() => Player1IsWhite = !Player1IsWhite;

    /// <summary>The colours of the game kept in the current slot, shown behind the menus.</summary>
    public void TakeColoursOf(bool player1White) => Player1IsWhite = player1White;

    public void TakeNames(string player1, string player2) => PlayerNames = [player1, player2];

    // ----- starting -----

    /// <summary>
    /// A game begins on the board: the last one's calls are dropped and its flags, selection, undo budget
    /// and placements forgotten. <paramref name="slot"/> is the game continued, or null for a new one.
    /// </summary>
    public void Begin(MoneSlt? slot)
    {
        DropPendingCalls();
        Complete = false;
        TossDone = false;
        Paused = false;
        CastlingHintShown = false;
        Reviewing = false;
        UndoneMoves = 0;
        SelectedSquare = string.Empty;
        EndText = string.Empty;
        Repetition.Clear();
        if (slot is not null)
        {
            Mode = slot.gM;
            Type = slot.mdT;
            Player1IsWhite = slot.p1W;
        }

        Captures.StartFrom(slot);
    }

    /// <summary>A lesson: the learner moves white from the first move.</summary>
    public void SidesForLesson()
    {
        HumanSide = PALI.EK;
        WaitingForHuman = true;
    }

    /// <summary>Against the computer with player 1 on black the computer opens; otherwise a person does.</summary>
    public void SidesForClassicStart()
    {
        bool computerOpens = Type == MODE_TYPE.VS_CPU && !Player1IsWhite;
        HumanSide = computerOpens ? PALI.DO : PALI.EK;
        WaitingForHuman = !computerOpens;
    }

    /// <summary>The opening announcement is over: play begins.</summary>
    public void PlayBegins() => TossDone = true;

    // ----- turns -----

    /// <summary>Whose turn it is as a player index, from the colour to move and who plays white.</summary>
    public void TurnFor(PALI sideToMove) => Turn = Player1IsWhite ? sideToMove : Other(sideToMove);

    /// <summary>In pass-and-play the device passes to the side about to move.</summary>
    public void PassTo(PALI sideToMove)
    {
        if (Type == MODE_TYPE.VS_HUMAN) HumanSide = sideToMove;
    }

    /// <summary>A part of a move has landed; <paramref name="lastPart"/> when the move is over.</summary>
    public void PartLanded(PALI sideToMove, bool lastPart)
    {
        if (Type == MODE_TYPE.VS_HUMAN)
        {
            if (lastPart) WaitingForHuman = true;
        }
        else
        {
            WaitingForHuman = sideToMove == HumanSide;
        }
    }

    public void Tapped(string square) => TappedSquare = square;

    /// <summary>A tap from before this lesson must not stand in for its first one.</summary>
    public void ForgetTap() => TappedSquare = string.Empty;

    /// <summary>The piece on the tapped square is taken in hand.</summary>
    public void SelectTapped() => SelectedSquare = TappedSquare;

    public void DropSelection() => SelectedSquare = string.Empty;

    /// <summary>A move's last part starts: it is booked, taking nothing so far, and gives back one undo.</summary>
    public void MovePlayed()
    {
        Captures.MovePlayed();
        UndoneMoves = System.Math.Max(UndoneMoves - 1, 0);
    }

    /// <summary>One move has been taken back in the rules.</summary>
    public void MoveTakenBack() => UndoneMoves++;

    /// <summary>The undo is over and <paramref name="sideToMove"/> moves again: a person, except where the computer does.</summary>
    public void TurnHandedBack(PALI sideToMove) => WaitingForHuman = Type == MODE_TYPE.VS_HUMAN || sideToMove == HumanSide;

    public void CastlingHintGiven() => CastlingHintShown = true;

    // ----- pause, end, review, leaving -----

    /// <summary>Pauses a running game or resumes a paused one; returns whether it is paused now.</summary>
    public bool TogglePause() => Paused = !Paused;

    /// <summary>Checkmate: <paramref name="winner"/>, a player index, has won; <paramref name="text"/> says so.</summary>
    public void EndWithWinner(PALI winner, string text)
    {
        Complete = true;
        Winner = winner;
        WasDraw = false;
        EndText = text;
    }

    /// <summary>Stalemate or the third repetition, as <paramref name="text"/> says: the game is drawn and has no winner.</summary>
    public void EndInDraw(string text)
    {
        Complete = true;
        WasDraw = true;
        EndText = text;
    }

    /// <summary>The game-over screen shows the result.</summary>
    public void ResultShown() => Complete = true;

    public void EnterReview() => Reviewing = true;

    public void LeaveReview() => Reviewing = false;

    /// <summary>The game is left for the main menu: its pending calls are dropped and it is neither paused, over nor reviewed.</summary>
    public void Leave()
    {
        DropPendingCalls();
        Paused = false;
        Complete = false;
        Reviewing = false;
    }

    /// <summary>
    /// Schedules <paramref name="action"/> <paramref name="delay"/> seconds of game time from now, for this game
    /// only; a call of the same name still pending gives way to it.
    /// </summary>
    public void Schedule(Scheduler on, string name, Action action, float delay)
    {
        scheduler = on;
        on.Cancel(this, name);
        on.Schedule(this, name, action, delay);
    }

    public bool IsPending(string name) => scheduler?.IsPending(this, name) ?? false;

    private void DropPendingCalls() => scheduler?.CancelAll(this);

    /// <summary>
    /// Test hook: the flow flags set straight, for a test whose point lies beside the play that leads to
    /// them (before the opening announcement, after the end, leaving a review).
    /// </summary>
    internal void SetFlowForTest(bool? tossDone, bool? gameComplete, bool? reviewBoard)
    {
        TossDone = tossDone ?? TossDone;
        Complete = gameComplete ?? Complete;
        Reviewing = reviewBoard ?? Reviewing;
    }
}
