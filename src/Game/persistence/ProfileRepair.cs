using System.Globalization;
using System.Text;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game;

/// <summary>
/// Makes a profile read from the disk safe to use as it stands. The game indexes its tables with the stored
/// choices and sizes its labels with the stored names, so every such value is brought into the range the game
/// has, once, here; and a saved game that could not be replayed is dropped from its slot instead of being
/// continued on a board that makes no sense. A profile the game wrote itself passes through unchanged.
/// </summary>
public static class ProfileRepair
{
    private const int PAIR = 2;

    /// <summary>Repairs <paramref name="d"/> in place and says what was wrong, one line each; empty when nothing was.</summary>
    public static List<string> Repair(SaveBlockNew d)
    {
        var found = new List<string>();
        d.pN = PadTo(d.pN, PAIR, string.Empty);
        d.cAv = PadTo(d.cAv, PAIR, 0);
        for (int i = 0; i < PAIR; i++)
        {
            d.pN[i] = Name(d.pN[i], "pN[" + i + "]", found);
            d.cAv[i] = Choice(d.cAv[i], MainScript.T_AVATARS, "cAv[" + i + "]", found);
        }

        d.tPVl = Clamp(d.tPVl, 0, MainScript.PROMOTE_ASK, "tPVl", found);
        d.dmD = Difficulty(d.dmD, "dmD", found);
        d.sTb = Choice(d.sTb, MainScript.T_TABLES, "sTb", found);
        d.sBB = Choice(d.sBB, MainScript.T_BOARDS_BORDERS, "sBB", found);
        d.sCh = Choice(d.sCh, MainScript.T_CHECKERS, "sCh", found);
        d.sPT = Choice(d.sPT, MainScript.T_GUTI_TYPES, "sPT", found);
        d.cSlt = Clamp(d.cSlt, 0, MainScript.T_SV_SLTS - 1, "cSlt", found);
        // A move that takes an age never lands, and the game waits on it for ever.
        d.pMvS = Clamp(d.pMvS, MainScript.MOVE_TIME_SHORTEST, MainScript.MOVE_TIME_LONGEST, "pMvS", found);
        d.msV = Clamp(d.msV, 0f, MainScript.MUSIC_VOLUME_MAX, "msV", found);
        // Past these the camera freezes (1e30) or turns the wrong way several times over for a short drag.
        d.senV = Clamp(d.senV, MainScript.SENSITIVITY_MIN, MainScript.SENSITIVITY_MAX, "senV", found);

        // Counts of what happened cannot be below none; the statistics would show "-5 of -3".
        d.ttP = Count(d.ttP, "ttP", found);
        d.gPVC = Count(d.gPVC, "gPVC", found);
        d.gWVC = Count(d.gWVC, "gWVC", found);
        d.gPVH = Count(d.gPVH, "gPVH", found);
        d.gWVH = Count(d.gWVH, "gWVH", found);
        d.tDr = Count(d.tDr, "tDr", found);
        d.tEnP = Count(d.tEnP, "tEnP", found);
        d.tPr = Count(d.tPr, "tPr", found);
        d.tCTO = Count(d.tCTO, "tCTO", found);
        d.tCBO = Count(d.tCBO, "tCBO", found);

        for (int i = 0; i < d.slts.Count; i++)
        {
            var slot = d.slts[i];
            string at = "slts[" + i + "].";
            slot.cC = PadTo(slot.cC, PAIR, 0);
            for (int c = 0; c < PAIR; c++) slot.cC[c] = Clamp(slot.cC[c], 0, MainScript.T_OUT_PLACES, at + "cC[" + c + "]", found);
            slot.gM = (MainScript.GAME_MODE)Clamp((int)slot.gM, (int)MainScript.GAME_MODE.CLASSIC, (int)MainScript.GAME_MODE.TUTORIAL, at + "gM", found);
            slot.mdT = (MainScript.MODE_TYPE)Clamp((int)slot.mdT, (int)MainScript.MODE_TYPE.VS_CPU, (int)MainScript.MODE_TYPE.SOLO, at + "mdT", found);
            slot.dmD = Difficulty(slot.dmD, at + "dmD", found);

            string? problem = SlotGame.Problem(slot);
            if (problem is null)
            {
                if (SlotGame.MendCaptures(slot) is { } mended) found.Add("slot " + (i + 1) + " " + mended);
                continue;
            }

            found.Add("slot " + (i + 1) + " dropped: " + problem);
            d.slts[i] = new MoneSlt();
        }

        return found;
    }

    /// <summary>
    /// A name the panels and the slot labels can show as written: only what the game's font draws (a letter it has
    /// not would show as a stand-in) but the angle brackets, which the labels would read as markup ("&lt;size=300&gt;"
    /// would cover the board); one line with single spaces between words and none at either end; within the length
    /// they have room for.
    /// </summary>
    public static string NameText(string text)
    {
        var name = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            if (char.IsWhiteSpace(c))
            {
                if (name.Length > 0 && name[^1] != ' ') name.Append(' ');
            }
            else if (GameCharacters.Has(c) && c is not ('<' or '>'))
            {
                name.Append(c);
            }
        }

        if (name.Length > MainScript.PLAYER_NAME_MAX_LENGTH) name.Length = MainScript.PLAYER_NAME_MAX_LENGTH;
        return name.ToString().Trim();
    }

    private static string Name(string text, string field, List<string> found)
    {
        string name = NameText(text);
        if (name == text) return name;
        found.Add(name.Length == 0
            ? field + " has nothing the name field takes and is left empty"
            : field + " is \"" + name + "\", what the name field takes of its " + text.Length.ToString(CultureInfo.InvariantCulture) + " characters");
        return name;
    }

    private static DMG_MUSKL Difficulty(DMG_MUSKL v, string field, List<string> found) =>
        (DMG_MUSKL)Clamp((int)v, (int)DMG_MUSKL.EK, (int)DMG_MUSKL.PAANCH, field, found);

    private static int Clamp(int v, int min, int max, string field, List<string> found)
    {
        int clamped = Math.Clamp(v, min, max);
        if (clamped != v) found.Add(field + " " + v.ToString(CultureInfo.InvariantCulture) + " is outside " + min + ".." + max);
        return clamped;
    }

    private static int Count(int v, string field, List<string> found)
    {
        if (v >= 0) return v;
        found.Add(field + " " + v.ToString(CultureInfo.InvariantCulture) + " is below none");
        return 0;
    }

    private static float Clamp(float v, float min, float max, string field, List<string> found)
    {
        float clamped = Math.Clamp(v, min, max);
        if (clamped != v) found.Add(field + " " + v.ToString(CultureInfo.InvariantCulture) + " is outside "
            + min.ToString(CultureInfo.InvariantCulture) + ".." + max.ToString(CultureInfo.InvariantCulture));
        return clamped;
    }

    // A look or an avatar that is not there is the first one, as the customisation and the screens already take it.
    private static int Choice(int v, int count, string field, List<string> found)
    {
        if (v >= 0 && v < count) return v;
        found.Add(field + " " + v.ToString(CultureInfo.InvariantCulture) + " is none of the " + count.ToString(CultureInfo.InvariantCulture));
        return 0;
    }

    private static T[] PadTo<T>(T[] values, int length, T fill)
    {
        if (values.Length >= length) return values;
        var padded = new T[length];
        Array.Fill(padded, fill);
        values.CopyTo(padded, 0);
        return padded;
    }
}
