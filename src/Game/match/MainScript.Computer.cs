namespace TarnuChess.Game;

// The computer's turns: the position goes to the engine at the strength's depth, "Normal" may
// think again about a move of a long-range piece, and the answer is played after a short wait so
// that it does not land the instant the person has moved.
public partial class MainScript
{
    private const string AAU_THORE_BHAB_CALL = "AauThoreBhabInv";
    private const string DMG_CHAL_NXT_STAP_CALL = "DMGChalNxtStap";

    /// <summary>"Normal" thinks again this long after a first answer it does not keep.</summary>
    internal const float RECONSIDER_DELAY = 1f;

    /// <summary>The computer's answer waits a random time in this range, so it feels considered.</summary>
    internal const float ANSWER_WAIT_MIN = 1f;
    internal const float ANSWER_WAIT_MAX = 2f;

    /// <summary>How long "Master" thinks about a move, on its worker; its wait before playing is shorter by as much.</summary>
    private const int MASTER_THINK_MS = 1000;

    // The status line while the computer thinks, kept with two letters swapped for others.
    private const string THINKING_STORED = "THQXKQXG...";

    internal const string NO_ANSWER_LOG = "dmgJawabStr was null";
    internal const string NO_ANSWER_FEN_PREFIX = "FEN:  ";

    private readonly ComputerTurn computer = new();

    /// <summary>The position sent with the current request; kept across a second thought, "" between requests.</summary>
    internal string dmgAnurodhStr => computer.Request;

    /// <summary>The engine's answer in the match's form (e2-e4, e7-e8=Q); "" when there is none.</summary>
    internal string dmgJawabClbckPaain => computer.Answer;

    /// <summary>The text shown while the computer thinks.</summary>
    internal static string ThinkingText => Unscramble(THINKING_STORED);

    private static string Unscramble(string stored) => stored.Replace('X', 'N').Replace('Q', 'I');

    /// <summary>
    /// Asks the engine for the computer's move; <paramref name="bAauThoreBhabIng"/> when thinking again.
    /// The search runs on a worker thread so that a deep one never stalls the picture; its answer is
    /// taken up on the main thread in a later frame by <see cref="OnDMGJawab"/>.
    /// </summary>
    private void DMGAnurodBhejo(bool bAauThoreBhabIng)
    {
        ShowBlinkingText(ThinkingText);
        var rules = enSonchalok;
        var turn = computer;
        if (turn.Ask(rules) is not { } request) return;

        var strength = saveData.dmD;
        int depth = musklAray[Math.Clamp((int)strength, 0, musklAray.Length - 1)];
        bool eM = DMGMuskl.SkipsCaptureSearch((int)strength, bAauThoreBhabIng);
        string fen = turn.Request;
        Func<string?> think = DMGMuskl.IsMaster((int)strength) && rules is not null
            ? turn.MasterSearch(rules.suruPHAN, rules.curMovesList, MASTER_THINK_MS)
            : turn.EngineSearch(depth, eM);
        services.Background.Run(
            think,
            answer =>
            {
                // Only an answer for the position still on the board is taken up.
                if (turn.Awaits(request) && enSonchalok?.LeloPHAN() == fen) OnDMGJawab(answer, strength, bAauThoreBhabIng);
            });
    }

    /// <summary>The engine's answer back on the main thread: convert it, maybe think again, then wait and play.</summary>
    private void OnDMGJawab(string? answer, DMG_MUSKL strength, bool bAauThoreBhabIng)
    {
        if (answer is not null)
        {
            computer.TakeAnswer(answer);

            if (!bAauThoreBhabIng && ShouldReconsider(strength, answer))
            {
                Invoke(AAU_THORE_BHAB_CALL, AauThoreBhabInv, RECONSIDER_DELAY);
                return;
            }
        }
        else
        {
            TGUtils.DebugLog(NO_ANSWER_LOG);
            TGUtils.DebugLog(string.Empty);
            TGUtils.DebugLog(NO_ANSWER_FEN_PREFIX + computer.PersonsLastPosition);
        }

        computer.Answered();
        float wait = services.Random.Range(ANSWER_WAIT_MIN, ANSWER_WAIT_MAX);
        // "Master" has already spent its think time; its answer lands as soon after the person's move as the others'.
        if (DMGMuskl.IsMaster((int)strength)) wait = MathF.Max(0f, wait - MASTER_THINK_MS / 1000f);
        Invoke(DMG_CHAL_NXT_STAP_CALL, DMGChalNxtStap, wait);
    }

    // "Normal" gives a long-range piece's move a second, sharper look; after a run of losses only the queen's.
    private bool ShouldReconsider(DMG_MUSKL strength, string answer)
    {
        if (answer.Length < 2 || enSonchalok is null) return false;
        string what = enSonchalok.WhatAt(answer.Substring(0, 2));
        return what.Length >= 2 && DMGMuskl.LooksAgain((int)strength, what[1], dynDmgKinnaHaarJit);
    }

    /// <summary>The second, sharper look of "Normal"; its answer is played whatever it moves.</summary>
    private void AauThoreBhabInv() => DMGAnurodBhejo(true);

    /// <summary>Plays the computer's answer through the rules and the move pipeline.</summary>
    private void DMGChalNxtStap()
    {
        var rules = enSonchalok;
        if (dmgJawabClbckPaain.Length < 5 || rules is null) return;

        // A call left over from a game that has been left or finished has nothing to play on.
        if (bGameComplete || modeType != MODE_TYPE.VS_CPU || rules.curMovingSide == humanPlayerSide) return;

        string answer = dmgJawabClbckPaain;
        rules.promoteToWhat = answer.Length < 6 ? "Q" : answer.Substring(6, 1);
        string from = answer.Substring(0, 2);
        string to = answer.Substring(3, 2);
        if (!rules.PCanBeMoved(from, to)) return;

        PlayInRules(rules, from, to);
        StartPieceMovement();
        // The thinking is over: the line makes way for the move rather than standing over it.
        FadeOutBlinkingText();
    }

    /// <summary>Drops a computer turn that is waiting to be played, as leaving the game does.</summary>
    internal void CancelComputerTurn()
    {
        computer.Forget();
        CancelInvoke(AAU_THORE_BHAB_CALL);
        CancelInvoke(DMG_CHAL_NXT_STAP_CALL);
    }
}
