using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game;

public partial class MainScript
{
    internal const string ENTER_NAME_PATH = "Canvas/A/EnterName/";
    internal const string SET_UP_TITLE2_PATH = "Canvas/A/EnterName/Title2";
    internal const string SKILL_GROUP_PATH = "Canvas/A/EnterName/OptionsGroup/Group/ForSinglePlayer";
    internal const string UNDO_TOGGLE_PATH = "Canvas/A/EnterName/OptionsGroup/Group/CommonGroup/UndoOptionEnabledToggle";
    internal const string SET_UP_START_BTN_PATH = "Canvas/A/EnterName/StartGameBtn";
    internal const string SET_UP_START_ERROR_PATH = "Canvas/A/EnterName/StartGameBtn/NameError";
    internal const string SET_UP_BACK_BTN_PATH = "Canvas/A/EnterName/BackBtn";
    internal const string AVATAR_GRID_PATH = "Canvas/A/SelAvatar/A/";
    internal const string AVATAR_GRID_TITLE_PATH = "Canvas/A/SelAvatar/T";
    internal const string AVATAR_GRID_BACK_BTN_PATH = "Canvas/A/SelAvatar/BackBtn";

    internal const string TITLE_VS_CPU = "HUMAN vs CPU";
    internal const string TITLE_PASS_N_PLAY = "PASS N PLAY";
    private const string AVATAR_GRID_TITLE_FORMAT = "Choose Avatar [ {0} ]";

    /// <summary>Names are kept short enough for the player panels and the slot labels.</summary>
    public const int PLAYER_NAME_MAX_LENGTH = 12;

    /// <summary>The white-side and the black-side marker pictures.</summary>
    private readonly Texture?[] playerColorImgs = new Texture?[2];

    private int avtrPlrToChoose;

    private Text? gopTitle2;
    private readonly Text?[] gopPlayerBtnTexts = new Text?[2];

    /// <summary>The name buttons' error markers, shown while a name is empty.</summary>
    private readonly SceneObject?[] gopPlayerErrObjs = new SceneObject?[2];

    /// <summary>The hint an empty name field shows, that it is the place to click.</summary>
    private readonly SceneObject?[] gopNameHintObjs = new SceneObject?[2];
    private readonly Image?[] gopAvatars = new Image?[2];
    private readonly Image?[] gopPlayerColorImg = new Image?[2];
    private Slider? gopDiffSliderComp;
    private SceneObject? gopSkillGroup;
    private SceneObject? gopErrorObj;
    private Text? selAvtrTitleText;
    private Toggle? gopUndoToggle;

    /// <summary>Fills the avatar grid and wires its pictures.</summary>
    private void AvatarsInit()
    {
        for (int a = 0; a < T_AVATARS; a++)
        {
            int avatar = a;
            string path = AVATAR_GRID_PATH + a;
            var image = FindUI<Image>(path);
            if (image is not null && AvatarTexture(a) is { } picture) image.Texture = picture;

            OnClick(path, () => OnAvatarSelected(avatar));
        }

        OnClick(AVATAR_GRID_BACK_BTN_PATH, BackButtonFunctions);
        selAvtrTitleText = FindUI<Text>(AVATAR_GRID_TITLE_PATH);
    }

    /// <summary>Finds and wires the set-up screen and shows the profile's choices on it.</summary>
    private void EnterNameInit()
    {
        gopTitle2 = FindUI<Text>(SET_UP_TITLE2_PATH);
        gopSkillGroup = FindUI(SKILL_GROUP_PATH);
        gopDiffSliderComp = FindUI<Slider>(DIFFICULTY_SLIDER_PATH);
        gopErrorObj = FindUI(SET_UP_START_ERROR_PATH);
        gopUndoToggle = FindUI<Toggle>(UNDO_TOGGLE_PATH);

        for (int i = 0; i < 2; i++)
        {
            int player = i;
            string p = ENTER_NAME_PATH + "Player" + i + "/";
            gopPlayerBtnTexts[i] = FindUI<Text>(p + "NameBtn/Text");
            gopPlayerErrObjs[i] = FindUI(p + "NameBtn/Error");
            gopNameHintObjs[i] = FindUI(p + "NameBtn/Hint");
            gopAvatars[i] = FindUI<Image>(p + "AvatarBtn");
            gopPlayerColorImg[i] = FindUI<Image>(p + "ColorBtn/Image");
            OnClick(p + "NameBtn", () => OnClickNameBtn(player));
            OnClick(p + "ColorBtn", OnPlayerColorSelected);
            OnClick(p + "AvatarBtn", () => GoToSelectAvatar(player));

            // At start-up player 1 is white, so the scene's pictures are the white and the black marker.
            playerColorImgs[i] ??= gopPlayerColorImg[i]?.Texture;
        }

        gopUndoToggle?.ValueChanged.AddListener(OnUndoEnabledToggle);
        gopDiffSliderComp?.ValueChanged.AddListener(OnDifficultySliderValueChange);
        OnClick(SET_UP_START_BTN_PATH, OnClickStartGameBtn);
        OnClick(SET_UP_BACK_BTN_PATH, BackButtonFunctions);

        for (int i = 0; i < 2; i++)
        {
            string name = saveData.pN[i];
            if (gopPlayerBtnTexts[i] is { } label) label.Content = name;
            if (name.Length > 0) gopPlayerErrObjs[i]?.SetActive(false);
        }

        gopErrorObj?.SetActive(false);
        SetPColorGameOptionsUI();
        gopUndoToggle?.SetIsOnWithoutNotify(saveData.udOn);
        for (int i = 0; i < 2; i++) ShowAvatarOnSetUp(i);
    }

    /// <summary>The set-up screen's colours, strength group and title for the chosen opponent.</summary>
    private void RefreshSetUpForModeType()
    {
        if (modeType != MODE_TYPE.ONLINE) SetPColorGameOptionsUI();
        gopSkillGroup?.SetActive(modeType == MODE_TYPE.VS_CPU);
        if (gopTitle2 is null) return;
        if (modeType == MODE_TYPE.VS_CPU) gopTitle2.Content = TITLE_VS_CPU;
        else if (modeType == MODE_TYPE.VS_HUMAN) gopTitle2.Content = TITLE_PASS_N_PLAY;
    }

    /// <summary>The colour markers for the current <see cref="player1isWhite"/>.</summary>
    private void SetPColorGameOptionsUI()
    {
        int first = player1isWhite ? 0 : 1;
        if (gopPlayerColorImg[0] is { } p1) p1.Texture = playerColorImgs[first];
        if (gopPlayerColorImg[1] is { } p2) p2.Texture = playerColorImgs[1 - first];
    }

    /// <summary>An empty name field says it can be clicked, except while it is being typed in; the hint is a text
    /// of its own, so it never becomes a name.</summary>
    private void NameHintsUpdate()
    {
        var kb = KeyboardScript.Instance;
        for (int i = 0; i < 2; i++)
        {
            if (gopNameHintObjs[i] is not { } hint || gopPlayerBtnTexts[i] is not { } name) continue;
            bool typing = kb is not null && kb.IsEditing(name);
            bool show = name.Content.Length == 0 && !typing;
            if (hint.ActiveSelf != show) hint.SetActive(show);
        }
    }

    private void OnClickNameBtn(int player)
    {
        var label = gopPlayerBtnTexts[player];
        if (label is null) return;
        KeyboardScript.Instance?.Show(label, gopPlayerErrObjs[player], PLAYER_NAME_MAX_LENGTH);
    }

    /// <summary>Both colour buttons swap the colours, so the players always play opposite sides.</summary>
    internal void OnPlayerColorSelected()
    {
        match.SwapColours();
        SetPColorGameOptionsUI();
    }

    private void OnUndoEnabledToggle(bool v) => saveData.udOn = v;

    private void OnDifficultySliderValueChange(float v) => saveData.dmD = (DMG_MUSKL)Math.Clamp((int)MathF.Round(v), (int)DMG_MUSKL.EK, (int)DMG_MUSKL.PAANCH);

    /// <summary>The names as typed on the name buttons, without surrounding white space.</summary>
    private void ApplyPlayerNamesInputData()
    {
        for (int i = 0; i < 2; i++)
        {
            if (gopPlayerBtnTexts[i] is { } label) saveData.pN[i] = label.Content.Trim();
        }
    }

    private void GoToSelectAvatar(int val)
    {
        avtrPlrToChoose = val;
        ApplyPlayerNamesInputData();
        if (selAvtrTitleText is not null) selAvtrTitleText.Content = string.Format(AVATAR_GRID_TITLE_FORMAT, saveData.pN[val]);
        SwitchScreen(Parda.SelAvatar);
    }

    /// <summary>
    /// Takes avatar <paramref name="val"/> for the player being chosen for. Player 2 carries its
    /// avatar's name until a name of its own is typed; player 1's name is never touched.
    /// </summary>
    private void OnAvatarSelected(int val)
    {
        if (avtrPlrToChoose == 1)
        {
            string name = saveData.pN[1];
            if (name.Length == 0 || name == avtrNames[AvatarIndex(saveData.cAv[1])])
            {
                saveData.pN[1] = avtrNames[val];
                if (gopPlayerBtnTexts[1] is { } label) label.Content = saveData.pN[1];
                gopPlayerErrObjs[1]?.SetActive(false);
            }
        }

        saveData.cAv[avtrPlrToChoose] = val;
        ShowAvatarOnSetUp(avtrPlrToChoose);
        SwitchScreen(Parda.EnterName);
    }

    private void ShowAvatarOnSetUp(int player)
    {
        if (gopAvatars[player] is { } image) image.Texture = AvatarTexture(saveData.cAv[player]);
    }

    /// <summary>The set-up screen's start: both players need a name.</summary>
    private void OnClickStartGameBtn()
    {
        for (int i = 0; i < 2; i++)
        {
            if (gopPlayerBtnTexts[i] is { } label && label.Content.Trim().Length == 0)
            {
                gopErrorObj?.SetActive(true);
                return;
            }
        }

        ApplyPlayerNamesInputData();
        SaveProfile();
        TakePlayerNames();
        int slot = selctdSlt;
        DoLoadingThen(() => StartNewGame(slot, false, true));
    }
}
