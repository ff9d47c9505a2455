namespace TarnuChess.Game;

// The pieces a game has taken and what each move took. A taken model stands beside the board under
// the name of its colour and its number in that colour's capture order ("w0", "b3"), which is also
// its place there; undo hands the last one back.
public partial class MainScript
{
    private readonly CaptureRecord captures = new();

    private sealed class CaptureRecord
    {
        /// <summary>What a move took, one character per move played.</summary>
        public const char NO_CAPTURE = '0';
        public const char CAPTURE = '1';
        public const char EN_PASSANT = '2';

        /// <summary>White pieces taken (index 0) and black pieces taken (index 1).</summary>
        public readonly int[] capturedCountArray = [0, 0];

        /// <summary>Type letters of the pieces taken, in capture order.</summary>
        public readonly List<string> capturedPiecesWhiteArray = [];
        public readonly List<string> capturedPiecesBlackArray = [];

        /// <summary>One of <see cref="NO_CAPTURE"/>, <see cref="CAPTURE"/>, <see cref="EN_PASSANT"/> per move played.</summary>
        public string prevMoveCaptureOrNot = string.Empty;

        /// <summary>What the last move played took; <see cref="NO_CAPTURE"/> before the first.</summary>
        public char LastMove => prevMoveCaptureOrNot.Length > 0 ? prevMoveCaptureOrNot[^1] : NO_CAPTURE;

        /// <summary>The pieces a saved game has taken, or none without one; the record of moves stays.</summary>
        public void Restore(MoneSlt? slot)
        {
            capturedCountArray[0] = slot is null || slot.cC.Length < 1 ? 0 : slot.cC[0];
            capturedCountArray[1] = slot is null || slot.cC.Length < 2 ? 0 : slot.cC[1];
            capturedPiecesWhiteArray.Clear();
            capturedPiecesBlackArray.Clear();
            if (slot is null) return;
            capturedPiecesWhiteArray.AddRange(slot.cPW);
            capturedPiecesBlackArray.AddRange(slot.cPB);
        }

        /// <summary>A move has been played, so far taking nothing.</summary>
        public void MovePlayed() => prevMoveCaptureOrNot += NO_CAPTURE;

        /// <summary>The last move played took a piece, as <paramref name="how"/> says.</summary>
        public void LastMoveTook(char how)
        {
            if (prevMoveCaptureOrNot.Length > 0) prevMoveCaptureOrNot = prevMoveCaptureOrNot[..^1] + how;
        }

        public void ForgetLastMove()
        {
            if (prevMoveCaptureOrNot.Length > 0) prevMoveCaptureOrNot = prevMoveCaptureOrNot[..^1];
        }

        /// <summary>Books a taken piece of <paramref name="colour"/> ("w" or "b"); returns the name of its model beside the board.</summary>
        public string Take(string colour, string type)
        {
            int side = colour == "w" ? 0 : 1;
            string name = colour + capturedCountArray[side];
            (side == 0 ? capturedPiecesWhiteArray : capturedPiecesBlackArray).Add(type);
            capturedCountArray[side]++;
            return name;
        }

        /// <summary>Hands back the last piece of <paramref name="side"/>'s colour taken; returns the name its model stands under.</summary>
        public string GiveBack(PALI side)
        {
            int s = (int)side;
            if (capturedCountArray[s] > 0) capturedCountArray[s]--;
            var list = side == PALI.DO ? capturedPiecesBlackArray : capturedPiecesWhiteArray;
            if (list.Count > 0) list.RemoveAt(list.Count - 1);
            return (side == PALI.DO ? "b" : "w") + capturedCountArray[s];
        }
    }
}
