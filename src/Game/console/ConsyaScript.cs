using System.Reflection;
using System.Text;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Services;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game;

/// <summary>
/// The hidden developer console: a command line, an output area and a handful of commands for
/// testing on a machine — clearing preferences, showing the player's id or the build, resetting the
/// privacy answers and switching the frame-rate display. It opens after the version label on the
/// About screen has been tapped the build's unlocking count of times in one run, and with a single
/// tap in every run after that. One console serves the whole run.
/// </summary>
public sealed class ConsyaScript
{
    public const string CONSOLE_PATH = "Canvas/A/Console";
    public const string INPUT_CMD_FIELD_PATH = "Canvas/A/Console/BG/Group/InputCmdField";
    public const string DEBUG_DATA_FIELD_PATH = "Canvas/A/Console/BG/Group/DebugDataField";
    public const string ENTER_BTN_PATH = "Canvas/A/Console/BG/Group/EnterBtn";
    public const string BACK_BTN_PATH = "Canvas/A/Console/BG/BackBtn";
    public const string FPS_PATH = "Canvas/A/FPS";

    /// <summary>Set once the console has been opened; from then on one tap opens it.</summary>
    public const string PREF_CONSOLE_ACTIVATED = "consoleActivated";

    public const string BUILD_INFO_RESOURCE = "TGBuildInfo";

    public const string UNKNOWN_COMMAND = "<color=#FF2D2DFF>Unknown Command!</color>";
    public const string RESET_CONSENT_TEXT = "Reset Consent Information";
    public const string ALL_PREFS_DELETED = "All preferences deleted";
    public const string NO_KEY_ENTERED = "No key entered";

    public const string CREDITS_TEXT =
        "VELDRA v1.35\n" +
        "Chess on a table of your own.\n" +
        "Game, engine and lessons: the Veldra team\n" +
        "Pieces, board, table, sounds and music are made by the game itself.\n" +
        "Thank you for playing!";

    /// <summary>A command typed this long is cut there; nothing the console knows is longer.</summary>
    public const int MAX_COMMAND_LENGTH = 64;

    // Roughly how tall one output line stands against its font size, to show the newest lines that fit.
    private const float OUTPUT_LINE_HEIGHT = 1.25f;

    /// <summary>Taps on the version label since start-up.</summary>
    private int cnTCn;

    /// <summary>Set by the "cheat" command; nothing else in the game reads it.</summary>
    private bool bChotOn;

    private Text? consoleInputCmdField;
    private Text? consoleDebugDataField;

    /// <summary>The on-screen keyboard while the command field is being edited with it.</summary>
    private KeyboardScript? consoleMobileKeyboard;

    private string outputStr = string.Empty;

    private readonly MainScript mSC;

    private readonly PreferenceStore prefs;
    private readonly int unlockCount;
    private FpsCounter? fpsCounter;
    private Text? fpsText;
    private bool editing;

    /// <summary>The console of this run, once one has been made.</summary>
    public static ConsyaScript? instance => SingleInstance.Get<ConsyaScript>();

    public ConsyaScript(MainScript mainScript)
    {
        mSC = mainScript;
        prefs = mainScript.Services.Prefs;
        unlockCount = mainScript.Services.Config.ConsoleUnlockCount;
        if (!SingleInstance.Claim(this)) return;
        Init();
    }

    /// <summary>True while typing goes into the command field.</summary>
    public bool IsEditing => editing;

    /// <summary>Taps on the version label since start-up.</summary>
    public int TapCount => cnTCn;

    /// <summary>Everything written to the output since it was last cleared, a line a time.</summary>
    public string Output => outputStr;

    /// <summary>The build sets how many taps unlock the console; without one only an earlier unlocking opens it.</summary>
    public int UnlockCount => unlockCount;

    private void Init()
    {
        var scene = mSC.Scene;
        if (unlockCount == 0) TGUtils.DebugLog("console unlock count not set in the build settings; the version label cannot unlock the console");

        var input = Find(scene, INPUT_CMD_FIELD_PATH);
        consoleInputCmdField = TextOf(input);
        input?.GetComponent<Button>()?.Click.AddListener(OnInputEvent);

        consoleDebugDataField = TextOf(Find(scene, DEBUG_DATA_FIELD_PATH));
        if (consoleDebugDataField is not null) consoleDebugDataField.Content = outputStr;

        Find(scene, ENTER_BTN_PATH)?.GetComponent<Button>()?.Click.AddListener(OnClickConsoleEnter);
        Find(scene, BACK_BTN_PATH)?.GetComponent<Button>()?.Click.AddListener(mSC.BackButtonFunctions);

        var console = Find(scene, CONSOLE_PATH);
        console?.AddComponent(new ConsoleCommandField(this));

        var fps = Find(scene, FPS_PATH);
        if (fps is not null)
        {
            fpsText = TextOf(fps);
            fpsCounter = fps.AddComponent(new FpsCounter());
            SetFpsDisplay(false);
        }
    }

    // ----- opening -----

    /// <summary>A tap on the version label: counts towards unlocking and opens the console once unlocked.</summary>
    public void OnClickConsoleBtn()
    {
        cnTCn++;
        bool reached = unlockCount > 0 && cnTCn >= unlockCount;
        if (!reached && !prefs.HasKey(PREF_CONSOLE_ACTIVATED)) return;

        mSC.GameNameShow(false);
        mSC.SwitchScreen(Parda.Console);
        prefs.SetInt(PREF_CONSOLE_ACTIVATED, 1);
    }

    // ----- the command field -----

    /// <summary>The command field was selected: typing starts afresh, on the on-screen keyboard or a real one.</summary>
    public void OnInputEvent()
    {
        if (consoleInputCmdField is null) return;
        consoleInputCmdField.Content = string.Empty;
        consoleMobileKeyboard = KeyboardScript.Instance;
        if (consoleMobileKeyboard is null) return;

        // Commands need more than letters and digits ("fps-", "ppd key").
        consoleMobileKeyboard.Show(consoleInputCmdField, null, MAX_COMMAND_LENGTH, anyCharacter: true, done: () => EndEditing(run: true));
        editing = true;
    }

    /// <summary>Editing ends with Return, the keyboard's done key, or the keyboard closing; only the first two run the command.</summary>
    internal void EndEditing(bool run)
    {
        if (!editing) return;
        editing = false;
        var keyboard = consoleMobileKeyboard;
        consoleMobileKeyboard = null;
        if (keyboard is not null && consoleInputCmdField is not null) keyboard.Release(consoleInputCmdField);

        if (run) OnClickConsoleEnter();
    }

    /// <summary>The keyboard was closed some other way (tapped outside, back key) or now serves another field.</summary>
    internal bool KeyboardLeftTheField =>
        consoleMobileKeyboard is not { } k || consoleInputCmdField is null || !k.IsEditing(consoleInputCmdField);

    // ----- running a command -----

    /// <summary>Runs the command typed in the command field.</summary>
    public void OnClickConsoleEnter() => RunCommand(consoleInputCmdField?.Content ?? string.Empty);

    /// <summary>Runs one command line as typed.</summary>
    public void RunCommand(string t)
    {
        if (t.Length == 0) return;

        // "ppd" is looked for in the text as typed, before anything else, so a key keeps its case.
        if (t.Contains("ppd", StringComparison.Ordinal))
        {
            DeletePreference(t.Replace("ppd", string.Empty, StringComparison.Ordinal).Trim());
            return;
        }

        t = t.ToLowerInvariant();
        bool v = !(t.Contains("false", StringComparison.Ordinal) || t.Contains('-', StringComparison.Ordinal));
        string word = t.Replace(" ", string.Empty, StringComparison.Ordinal)
            .Replace("false", string.Empty, StringComparison.Ordinal)
            .Replace("-", string.Empty, StringComparison.Ordinal)
            .Replace("+", string.Empty, StringComparison.Ordinal);

        switch (word)
        {
            case "clr":
            case "clear":
                OutputText(string.Empty, true);
                break;
            case "pprefsdeleteall":
            case "ppda":
                prefs.DeleteAll();
                OutputText(ALL_PREFS_DELETED);
                break;
            case "rescon":
                mSC.ResetConsent();
                OutputText(RESET_CONSENT_TEXT);
                break;
            case "ud":
                OutputText(BuildInfo());
                break;
            case "ch":
            case "cheat":
                bChotOn = v;
                OutputText("Cheat: " + TrueFalse(bChotOn));
                break;
            case "playerid":
                OutputText("TG Player ID: " + MainScript.tgPSID);
                break;
            case "fps":
                SetFpsDisplay(v);
                OutputText("FPS: " + TrueFalse(v));
                break;
            case "credit":
                OutputText(string.Empty, true);
                OutputText(CREDITS_TEXT);
                break;
            default:
                if (!mSC.GameSpecificConsyaParse(word)) OutputText(UNKNOWN_COMMAND);
                break;
        }
    }

    private void DeletePreference(string key)
    {
        if (key.Length == 0)
        {
            OutputText(NO_KEY_ENTERED);
        }
        else if (prefs.HasKey(key))
        {
            prefs.DeleteKey(key);
            OutputText("\"" + key + "\" deleted");
        }
        else
        {
            OutputText("\"" + key + "\" not found");
        }
    }

    /// <summary><paramref name="c"/> true empties the output; otherwise <paramref name="s"/> is added as a line.</summary>
    public void OutputText(string s, bool c = false)
    {
        outputStr = c ? string.Empty : outputStr + s + "\n";
        if (consoleDebugDataField is not null) consoleDebugDataField.Content = NewestLinesThatFit(outputStr);
    }

    /// <summary>The output area shows the end of the output, as a console scrolled to its bottom does.</summary>
    private string NewestLinesThatFit(string all)
    {
        var field = consoleDebugDataField!;
        float height = field.RectTransform.Rect.Height;
        if (height <= 0f) return all;
        int fit = Math.Max(1, (int)(height / (field.FontSize * field.LineSpacing * OUTPUT_LINE_HEIGHT)));

        int lines = 0;
        for (int i = all.Length - 2; i >= 0; i--)
        {
            if (all[i] == '\n' && ++lines == fit) return all[(i + 1)..];
        }

        return all;
    }

    // ----- the frame-rate display -----

    public bool FpsDisplayOn => fpsCounter?.Enabled ?? false;

    private void SetFpsDisplay(bool on)
    {
        if (fpsCounter is not null) fpsCounter.Enabled = on;
        if (fpsText is not null)
        {
            fpsText.Enabled = on;
            if (!on) fpsText.Content = string.Empty;
        }
    }

    // ----- helpers -----

    private static string TrueFalse(bool v) => v ? "True" : "False";

    /// <summary>The build-information text carried in the game's assembly.</summary>
    public static string BuildInfo()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(BUILD_INFO_RESOURCE);
        if (stream is null)
        {
            TGUtils.DebugLog("build information resource missing: " + BUILD_INFO_RESOURCE, LogType.Error);
            return string.Empty;
        }

        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd().TrimEnd();
    }

    private static SceneObject? Find(Scene scene, string path)
    {
        var o = scene.Find(path);
        if (o is null) TGUtils.DebugLog("scene object not found: " + path, LogType.Error);
        return o;
    }

    private static Text? TextOf(SceneObject? o) => o?.GetComponent<Text>() ?? o?.GetComponentInChildren<Text>();
}
