using System.Numerics;
using Zentaro.Engine;
using Zentaro.Engine.Ui;

namespace Zentaro.Game.State;

/// <summary>
/// The game-state record: the one channel between the board, scoring, timer, display, tokens, online services and
/// adverts. Plain fields, shared by reference, touched on the main thread only (but for the sign-in result).
/// </summary>
public static class Data
{
    public static int whereami;
    public static int wakeupdb;
    public static int GetLBData;
    public static int[] Nums = [];
    public static Image?[] CntFlgs = [];
    public static string?[] usrnm = [];
    public static string?[] scrval = [];
    public static string?[] CntFlgLetterCode = [];
    public static int[] TtlPlayTm = [];
    public static volatile string? LocalUserName;
    public static int LBDRAWN;
    public static int WaitPlz;
    public static int MakeClockSound;
    public static int MakeScoreSound;
    public static float AutoWidth;
    public static int M1;
    public static int M2;
    public static int RayHitCube;
    public static int score;
    public static int MovesLeft;
    public static Quaternion[,]? Board;
    public static Vector3[]? CubesPosition;
    public static Vector3[]? CubesRotations;
    public static Color[,]? ColorMatrix;
    public static Color[]? ColorArray;
    public static int CC;
    public static int ReadyToSwipe;
    public static Vector3[,]? CubePositionMatrix;
    public static Vector3[]? CubePositionArray;
    public static int[,]? CubesToBlowUp;
    public static long HighScore;
    public static long CurrentScore;
    public static int DataIsLoaded;
    public static int TimeLeft;
    public static int DefaultTimeLeft;
    /// <summary>The phase of the game, one of the <see cref="GamePhase"/> values.</summary>
    public static int GameOver;
    public static int ADMOBCOUNTER;
    public static int ADMOBDISPLAY;
    public static int VIDEOCOUNTER;
    public static float widthInPixels;
    public static float heightInPixels;
    public static Dictionary<string, int> CountryNumberByCode = [];
    public static Dictionary<int, string> CountryCodeByNumber = [];
    public static string? CountryCode;
    public static int CountryNumber;
    public static int TotalPlayTime;

    static Data() => Initialise(default);

    /// <summary>
    /// Sets every field to its initial value, then the screen size from the platform's safe area (the full screen
    /// where the safe area reports 0), then the country tables. The program does this once at start; tests do it
    /// before each game they build.
    /// </summary>
    public static void Initialise(ScreenArea screen)
    {
        whereami = 0;
        wakeupdb = 1;
        GetLBData = 0;
        Nums = new int[100];
        CntFlgs = new Image?[50];
        usrnm = new string?[100];
        scrval = new string?[100];
        CntFlgLetterCode = new string?[100];
        TtlPlayTm = new int[100];
        LocalUserName = null;
        LBDRAWN = 0;
        WaitPlz = 0;
        MakeClockSound = 0;
        MakeScoreSound = 0;
        AutoWidth = 0;
        M1 = 0;
        M2 = 0;
        RayHitCube = 0;
        score = 0;
        MovesLeft = 10;
        Board = null;
        CubesPosition = null;
        CubesRotations = null;
        ColorMatrix = null;
        ColorArray = null;
        CC = 0;
        ReadyToSwipe = 0;
        CubePositionMatrix = null;
        CubePositionArray = null;
        CubesToBlowUp = null;
        HighScore = 0;
        CurrentScore = 0;
        DataIsLoaded = 0;
        TimeLeft = 60;
        DefaultTimeLeft = 60;
        GameOver = GamePhase.Playing;
        ADMOBCOUNTER = 1;
        ADMOBDISPLAY = 3;
        VIDEOCOUNTER = 0;
        CountryCode = null;
        CountryNumber = 0;
        TotalPlayTime = 0;

        widthInPixels = screen.SafeWidth > 0 ? screen.SafeWidth : screen.ScreenWidth;
        heightInPixels = screen.SafeHeight > 0 ? screen.SafeHeight : screen.ScreenHeight;

        CountryNumberByCode = CountryTables.NewNumberByCode();
        CountryCodeByNumber = CountryTables.NewCodeByNumber();
    }
}

/// <summary>The screen as the platform reports it: the safe area (0 when unknown) and the full screen, in pixels.</summary>
public readonly record struct ScreenArea(float SafeWidth, float SafeHeight, float ScreenWidth, float ScreenHeight);
