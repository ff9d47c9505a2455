using System.Numerics;
using TarnuChess.Platform;
using TarnuChess.Platform.Input;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game;

/// <summary>
/// The game's own keyboard for typing player names. It slides up from the bottom over the set-up
/// screen and types straight into a text element, keeping an error marker in step with whether the
/// text is empty. Keys act on pointer down so that fast typing never waits for a release; a
/// hardware keyboard types too while it is shown. One keyboard serves the whole run.
/// </summary>
public sealed class KeyboardScript : Behaviour
{
    public const int MAX_LENGTH = 100;
    public const string lettersCaps = "QWERTYUIOPASDFGHJKLZXCVBNM";
    public const string lettersSmall = "qwertyuiopasdfghjklzxcvbnm";
    public const string lettersNum = "1234567890";
    public static readonly Color indicatorOnColor = new(0.335f, 1f, 0f, 1f);
    public static readonly Color indicatorOffColor = new(0f, 0f, 0f, 1f);

    public const int KEY_COUNT = 26;

    /// <summary>Smoothing of the slide, in real seconds.</summary>
    public const float SLIDE_SMOOTH_TIME = 0.11f;

    /// <summary>The slide-out counts as done this close to fully hidden.</summary>
    public const float HIDDEN_DONE = 0.998f;

    /// <summary>Hidden, the background rests this share of its resting height the other side of zero.</summary>
    public const float HIDDEN_OFFSET = -1.1f;

    public const float CARET_BLINK_TIME = 0.3f;
    public const float BACKSPACE_REPEAT_DELAY = 0.5f;
    public const float BACKSPACE_REPEAT_RATE = 0.06f;

    /// <summary>Rough width of a glyph against the font size, to keep the caret just after the text.</summary>
    private const float CARET_GLYPH_WIDTH = 0.52f;
    private const float CARET_GAP = 3f;

    // Rows of the letter keys: 10, 9 and 7 keys, QWERTY order.
    private const int ROW0_LAST = 9;
    private const int ROW1_LAST = 18;

    // Held by the game loop, as the keyboard is one per run.
    private sealed class Shown
    {
        public bool Value;
    }

    /// <summary>True from <see cref="Show"/> until the keyboard has slid away: the keyboard is visible.</summary>
    private static bool a
    {
        get => GameLoop.CurrentState<Shown>().Value;
        set => GameLoop.CurrentState<Shown>().Value = value;
    }

    private int maxLength = MAX_LENGTH;
    private Text? targetTextComp;
    private SceneObject? targetErrTextObj;
    private string typedText = string.Empty;
    private bool bCapsOn;
    private bool bNumOn;

    /// <summary>Hardware typing takes every printable character of the frame, not one letter or digit; set by <see cref="Show"/>.</summary>
    private bool typeAnyCharacter;

    /// <summary>Told when the done key finishes the editing; set by <see cref="Show"/>.</summary>
    private Action? onDone;

    private readonly Slide slide = new();
    private readonly Caret caret = new();
    private readonly BackspaceRepeat backspace = new();

    private readonly Button?[] kbBtnsArray = new Button?[KEY_COUNT];
    private readonly Text?[] kbBtnsTextArray = new Text?[KEY_COUNT];
    private Image? capsOnIndicatorImg;
    private Image? numOnIndicatorImg;
    private RectTransform? typedKeyPopTrans;
    private Text? typedKeyPopText;

    private SceneObject? keyboardObj;
    private bool registered;

    /// <summary>The keyboard is visible: shown, or sliding in or away.</summary>
    public static bool Visible => a;

    /// <summary>The text as typed so far.</summary>
    public string TypedText => typedText;

    /// <summary>The most characters the text being edited may hold.</summary>
    public int MaxLength => maxLength;

    /// <summary>The top row types digits.</summary>
    public bool DigitsOn => bNumOn;

    /// <summary>The slide: 0 shown, 1 hidden.</summary>
    public float animValue => slide.animValue;

    /// <summary>Where the slide heads: 0 while editing, 1 once put away.</summary>
    public float animTarget => slide.animTarget;

    /// <summary>The keyboard of this run, once one has been set up.</summary>
    public static KeyboardScript? Instance => SingleInstance.Get<KeyboardScript>();

    /// <summary>Finds the keyboard's parts under <paramref name="keyboardPath"/> and wires its keys.
    /// False when another keyboard already serves the run.</summary>
    public bool Init(string keyboardPath)
    {
        if (!SingleInstance.Claim(this)) return false;
        registered = true;
        a = false;

        keyboardObj = Scene.Find(keyboardPath);
        if (keyboardObj is null)
        {
            TGUtils.DebugLog("scene object not found: " + keyboardPath, LogType.Error);
            return true;
        }

        caret.Take(Part<RectTransform>("Caret"));
        slide.Take(Part<RectTransform>("BG"));

        typedKeyPopTrans = Part<RectTransform>("BG/Parent/0/Btn5/TypedPop");
        typedKeyPopText = Part<Text>("BG/Parent/0/Btn5/TypedPop/Text");
        if (typedKeyPopTrans is not null)
        {
            // The pop-up sits over the key being pressed and must not take the release from it.
            var popGraphic = typedKeyPopTrans.Owner.GetComponent<Graphic>();
            if (popGraphic is not null) popGraphic.RaycastTarget = false;
            typedKeyPopTrans.Owner.SetActive(false);
        }

        for (int k = 0; k < KEY_COUNT; k++)
        {
            string keyPath = "BG/Parent/" + RowOf(k) + "/Btn" + k;
            var key = Part<Button>(keyPath);
            kbBtnsArray[k] = key;
            kbBtnsTextArray[k] = Part<Text>(keyPath + "/kbtxt");
            if (key is null) continue;
            int captured = k;
            key.PointerDown.AddListener(() => OnKbLettersClick(captured));
            key.PointerUp.AddListener(HideTypedPop);
        }

        Part<Button>("BG/Parent/2/BtnCaps")?.PointerDown.AddListener(OnKbCapsBtnClick);
        var backspaceKey = Part<Button>("BG/Parent/2/BtnBackspace");
        backspaceKey?.PointerDown.AddListener(() => OnKbBackspaceHold(true));
        backspaceKey?.PointerUp.AddListener(() => OnKbBackspaceHold(false));
        Part<Button>("BG/Parent/3/BtnNum")?.PointerDown.AddListener(OnKbNumBtnClick);
        Part<Button>("BG/Parent/3/BtnSpace")?.PointerDown.AddListener(OnKbSpaceBtnClick);
        Part<Button>("BG/Parent/3/BtnDone")?.Click.AddListener(OnKbDoneBtnClick);
        // A tap outside puts the keyboard away without finishing with done.
        Part<Button>("OutTapCloseBtn")?.Click.AddListener(Hide);

        capsOnIndicatorImg = Part<Image>("BG/Parent/2/BtnCaps/On");
        numOnIndicatorImg = Part<Image>("BG/Parent/3/BtnNum/On");
        SetLettersOnKeys();
        keyboardObj.SetActive(false);
        return true;
    }

    /// <summary>
    /// Starts editing <paramref name="targetObj"/>, showing <paramref name="errTextObj"/> while it is empty. With
    /// <paramref name="anyCharacter"/> a hardware keyboard types every printable character, not letters and digits
    /// alone; <paramref name="done"/> is told when the done key finishes the editing.
    /// </summary>
    public void Show(Text targetObj, SceneObject? errTextObj, int maxL, bool anyCharacter = false, Action? done = null)
    {
        a = true;
        slide.animTarget = 0f;
        typeAnyCharacter = anyCharacter;
        onDone = done;
        keyboardObj?.SetActive(true);
        targetTextComp = targetObj;
        targetErrTextObj = errTextObj;
        typedText = targetObj.Content;
        maxLength = maxL;
        caret.Show(targetObj, typedText);
    }

    /// <summary>The keyboard is up, or coming up, typing into <paramref name="target"/>.</summary>
    public bool IsEditing(Text target) => a && slide.animTarget == 0f && targetTextComp == target;

    /// <summary>Stops editing and slides away; the keyboard stays visible until the slide is over.</summary>
    public void Hide()
    {
        slide.animTarget = 1f;
        caret.Hide();
        HideTypedPop();
        backspace.Release();
    }

    /// <summary>Puts the keyboard away if it still serves <paramref name="target"/>, without telling its done action;
    /// a keyboard since given to another text is left alone.</summary>
    public void Release(Text target)
    {
        if (targetTextComp != target) return;
        onDone = null;
        Hide();
    }

    protected override void Update()
    {
        if (!registered || !a) return;

        if (slide.Step(Clock.RealDeltaTime))
        {
            a = false;
            keyboardObj?.SetActive(false);
            return;
        }

        HardwareKeys();
        backspace.Advance(Clock.RealDeltaTime);
        while (backspace.Due()) OnKbBackspaceBtnClickInvoke();
        caret.Blink(Clock.DeltaTime);
    }

    private void HardwareKeys()
    {
        if (Input.GetKeyUp(Key.Backspace)) OnKbBackspaceHold(false);
        if (typeAnyCharacter)
        {
            TypeEveryCharacter();
            return;
        }

        // A key pressed and released between two frames can leave its character without its key-down.
        if (!AnyKeyDown() && Input.TypedLength == 0) return;

        if (Input.GetKeyDown(Key.Enter))
        {
            // Return on a real keyboard finishes the name as the done key does.
            OnKbDoneBtnClick();
            return;
        }

        if (Input.GetKeyDown(Key.Backspace)) OnKbBackspaceHold(true);

        // A quick typist, or a slow frame, hands over several characters at once: each one counts, in order.
        bool spaceTyped = false;
        for (int i = 0; i < Input.TypedLength; i++)
        {
            char c = Input.TypedChar(i);
            if (c == ' ')
            {
                OnKbSpaceBtnClick();
                spaceTyped = true;
            }
            else if (IsKeyboardChar(c))
            {
                TypeText(c.ToString());
            }
        }

        if (!spaceTyped && Input.GetKeyDown(Key.Space)) OnKbSpaceBtnClick();
    }

    /// <summary>Every printable character typed this frame, in order; a space follows the space key's rule.</summary>
    private void TypeEveryCharacter()
    {
        if (Input.GetKeyDown(Key.Backspace)) OnKbBackspaceHold(true);
        for (int i = 0; i < Input.TypedLength; i++)
        {
            char c = Input.TypedChar(i);
            if (c == ' ') OnKbSpaceBtnClick();
            else if (!char.IsControl(c)) TypeText(c.ToString());
        }
    }

    private bool AnyKeyDown()
    {
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (Input.GetKeyDown(k)) return true;
        }

        return false;
    }

    private static bool IsKeyboardChar(char c) =>
        lettersCaps.Contains(c) || lettersSmall.Contains(c) || lettersNum.Contains(c);

    // ----- keys -----

    private void OnKbLettersClick(int val)
    {
        string c = val <= ROW0_LAST && bNumOn
            ? lettersNum[val].ToString()
            : (bCapsOn ? lettersCaps[val] : lettersSmall[val]).ToString();
        TypeText(c);

        if (typedKeyPopTrans is null) return;
        if (typedKeyPopText is not null) typedKeyPopText.Content = c;
        var key = kbBtnsArray[val];
        if (key is not null) typedKeyPopTrans.Owner.SetParent(key.Owner, false);
        typedKeyPopTrans.Owner.SetActive(true);
    }

    private void OnKbCapsBtnClick()
    {
        bCapsOn = !bCapsOn;
        SetLettersOnKeys();
    }

    private void OnKbNumBtnClick()
    {
        bNumOn = !bNumOn;
        if (numOnIndicatorImg is not null) numOnIndicatorImg.Color = bNumOn ? indicatorOnColor : indicatorOffColor;
        string letters = bCapsOn ? lettersCaps : lettersSmall;
        for (int k = 0; k <= ROW0_LAST; k++)
        {
            var label = kbBtnsTextArray[k];
            if (label is not null) label.Content = (bNumOn ? lettersNum[k] : letters[k]).ToString();
        }
    }

    private void OnKbSpaceBtnClick()
    {
        if (typedText.Length > 0 && typedText[^1] != ' ') TypeText(" ");
    }

    private void OnKbBackspaceHold(bool v)
    {
        backspace.Release();
        if (!v) return;
        OnKbBackspaceBtnClickInvoke();
        backspace.Hold();
    }

    private void OnKbBackspaceBtnClickInvoke()
    {
        if (typedText.Length > 0)
        {
            typedText = typedText[..^1];
            WriteTarget();
        }

        CheckEmptyText();
    }

    private void OnKbDoneBtnClick()
    {
        var done = onDone;
        onDone = null;
        Hide();
        done?.Invoke();
    }

    private void HideTypedPop() => typedKeyPopTrans?.Owner.SetActive(false);

    private void TypeText(string v)
    {
        if (typedText.Length < maxLength)
        {
            typedText += v;
            WriteTarget();
        }

        CheckEmptyText();
    }

    private void CheckEmptyText() => targetErrTextObj?.SetActive(typedText.Length == 0);

    /// <summary>Turns the digits off and labels every key in the current case.</summary>
    private void SetLettersOnKeys()
    {
        if (bNumOn)
        {
            bNumOn = false;
            if (numOnIndicatorImg is not null) numOnIndicatorImg.Color = indicatorOffColor;
        }

        if (capsOnIndicatorImg is not null) capsOnIndicatorImg.Color = bCapsOn ? indicatorOnColor : indicatorOffColor;
        string letters = bCapsOn ? lettersCaps : lettersSmall;
        for (int k = 0; k < KEY_COUNT; k++)
        {
            var label = kbBtnsTextArray[k];
            if (label is not null) label.Content = letters[k].ToString();
        }
    }

    // ----- placement -----

    private void WriteTarget()
    {
        if (targetTextComp is not null) targetTextComp.Content = typedText;
        caret.Place(targetTextComp, typedText);
    }

    private static int RowOf(int k) => k <= ROW0_LAST ? 0 : k <= ROW1_LAST ? 1 : 2;

    private T? Part<T>(string path)
        where T : class
    {
        var o = keyboardObj?.Find(path);
        var c = o?.GetComponent<T>();
        if (c is null) TGUtils.DebugLog("keyboard part not found: " + path, LogType.Error);
        return c;
    }

    /// <summary>The keyboard's slide up from below the screen and back, on real time.</summary>
    private sealed class Slide
    {
        public RectTransform? bg;
        public float targetPosY;
        public float animValue = 1f;
        public float animTarget = 1f;
        public float animVel;

        /// <summary>Takes the background at its resting place and puts it out of view.</summary>
        public void Take(RectTransform? background)
        {
            bg = background;
            if (bg is null) return;
            targetPosY = bg.AnchoredPosition.Y;
            animValue = animTarget = 1f;
            Place();
        }

        /// <summary>One frame of the slide; true once the keyboard has been put away and is all but hidden.</summary>
        public bool Step(float dt)
        {
            animValue = Spring.Step(animValue, animTarget, ref animVel, SLIDE_SMOOTH_TIME, dt);
            Place();
            return animTarget == 1f && animValue > HIDDEN_DONE;
        }

        private void Place()
        {
            if (bg is null) return;
            var p = bg.AnchoredPosition;
            bg.AnchoredPosition = new Vector2(p.X, targetPosY + animValue * (HIDDEN_OFFSET * targetPosY));
        }
    }

    /// <summary>The blinking caret, kept just after the text being edited.</summary>
    private sealed class Caret
    {
        public RectTransform? caretRectTrans;
        public float caretTimer;
        public float caretStartSizeX;

        public void Take(RectTransform? caretRect)
        {
            caretRectTrans = caretRect;
            if (caretRectTrans is null) return;
            caretStartSizeX = caretRectTrans.SizeDelta.X;
            caretRectTrans.Owner.SetActive(false);
        }

        public void Show(Text target, string text)
        {
            if (caretRectTrans is null) return;
            caretRectTrans.Owner.SetParent(target.Owner, false);
            caretRectTrans.Owner.SetActive(true);
            caretTimer = 0f;
            SetWidth(caretStartSizeX);
            Place(target, text);
        }

        public void Hide() => caretRectTrans?.Owner.SetActive(false);

        /// <summary>Counts game time and blinks by turning the width off and on.</summary>
        public void Blink(float dt)
        {
            caretTimer += dt;
            if (caretTimer > CARET_BLINK_TIME && caretRectTrans is not null)
            {
                caretTimer = 0f;
                SetWidth(caretRectTrans.SizeDelta.X == 0f ? caretStartSizeX : 0f);
            }
        }

        /// <summary>Keeps the caret just after the centred text of <paramref name="target"/>.</summary>
        public void Place(Text? target, string text)
        {
            if (caretRectTrans is null || target is null) return;
            float size = target.FontSize;
            float halfWidth = text.Length * size * CARET_GLYPH_WIDTH * 0.5f;
            caretRectTrans.AnchorMin = caretRectTrans.AnchorMax = new Vector2(0.5f, 0.5f);
            caretRectTrans.Pivot = new Vector2(0f, 0.5f);
            caretRectTrans.AnchoredPosition = new Vector2(halfWidth + CARET_GAP, 0f);
            caretRectTrans.SizeDelta = new Vector2(caretRectTrans.SizeDelta.X, size * 1.1f);
        }

        private void SetWidth(float w)
        {
            if (caretRectTrans is null) return;
            caretRectTrans.SizeDelta = new Vector2(w, caretRectTrans.SizeDelta.Y);
        }
    }

    /// <summary>
    /// Backspace held down: after the press's own deletion the next comes after a delay, then one at each repeat. It
    /// counts real time itself, so a long frame catches up with every deletion that fell within it.
    /// </summary>
    private sealed class BackspaceRepeat
    {
        private bool held;
        private float heldFor;
        private float nextAt;

        public void Hold()
        {
            held = true;
            heldFor = 0f;
            nextAt = BACKSPACE_REPEAT_DELAY;
        }

        public void Release() => held = false;

        public void Advance(float dt)
        {
            if (held) heldFor += dt;
        }

        /// <summary>True, once for each, while repeats are due.</summary>
        public bool Due()
        {
            if (!held || heldFor < nextAt) return false;
            nextAt += BACKSPACE_REPEAT_RATE;
            return true;
        }
    }
}
