namespace TarnuChess.Game;

/// <summary>
/// The screens of the canvas. Each is the object "Canvas/A/" + its name; the value indexes
/// <c>screensObjArray</c>, so the order is part of the format and must not change.
/// </summary>
public enum Parda
{
    About = 0,
    Console = 1,
    Customize = 2,
    EnterName = 3,
    GameOver = 4,
    GameOverSolo = 5,
    Help = 6,
    HighScores = 7,
    InGame = 8,
    LoadingAd = 9,
    Lobby = 10,
    MainMenu = 11,
    MessageBox = 12,
    ModeTpSel = 13,
    Pause = 14,
    PromoteAsk = 15,
    RateGameMsg = 16,
    Rules = 17,
    SelAvatar = 18,
    Settings = 19,
    Stats = 20,
    Tutorial = 21,
    TutSel = 22,
    SvSlotSel = 23,
    Loading = 24,
    Null = 25,
}
