namespace Sizzle.FrontEnd.Words;

/// <summary>
/// Every text the game's own screens show, by name. Each language's table (<see cref="Languages"/>) says each of
/// them; a phrase with <c>{0}</c>, <c>{1}</c>... is filled in with figures or words already written in that language.
/// The rules' own texts (the level counter, the money popups, the banners over the station) are not here: they
/// read the same in every language; only the kind words that stand in for a banner after a level that earned no
/// star are the screens' own.
/// </summary>
internal enum Phrase
{
    // The start screen.
    Tagline,

    /// <summary>{0}: the number of the level reached.</summary>
    ContinueAtLevel,
    Levels,
    Settings,
    Quit,
    Back,

    /// <summary>The level's prompt, said the way a desktop player acts.</summary>
    ClickToStart,

    /// <summary>The same, for a player on the keys; {0}: the confirm key.</summary>
    PressToStart,

    /// <summary>The same, for a player on a gamepad.</summary>
    PadToStart,

    /// <summary>The level's own buttons when it ends: on to the next level, or the level again.</summary>
    NextLevel,
    PlayAgain,

    // The map.
    MapNote,
    MapPrevious,
    MapNext,
    MapNow,
    Watch,
    Play,
    WatchTitle,
    WatchNote,

    // The viewer of a best run.
    ViewerToStart,
    ViewerStepBack,
    ViewerPause,
    ViewerStepOn,
    ViewerOver,

    /// <summary>{0}: the level's number; {1}: the money the run earned.</summary>
    ViewerTitle,

    /// <summary>{0}: the pace, a figure such as 0.5 or 4.</summary>
    ViewerSpeed,

    /// <summary>{0}: the checkpoints the replay agreed with; {1}: the time of the run where it went another way, minutes and seconds.</summary>
    ViewerWentAnotherWay,

    /// <summary>{0}: the checkpoints the replay agreed with.</summary>
    ViewerEndedElsewhere,

    // A level's result.
    Retry,
    NewBest,

    /// <summary>{0}: the money the next star needs.</summary>
    NextStar,

    /// <summary>{0}: the money earned; {1}: the best the level allows.</summary>
    Earned,

    /// <summary>{0}: Good sides; {1}: sides under or over; {2}: burnt ones.</summary>
    Grades,

    /// <summary>{0}: items lost to pests; {1}: requests served; {2}: requests asked.</summary>
    Losses,

    /// <summary>{0}: the slowest game speed played, as a percentage.</summary>
    PlayedWithAssist,
    NothingEarned,
    NoStarsYet,

    /// <summary>The level's banner over a result that earned no star, in place of the rules' own words.</summary>
    NoStarsTitle,

    // The pause panel and the quit question.
    Paused,
    Resume,
    RestartLevel,
    MainMenu,
    QuitQuestion,
    QuitStay,
    QuitYes,

    // The settings.
    Sound,
    Screen,
    HelpAndAssists,
    ResetProgress,
    ResetQuestion,
    ResetYes,
    ResetNo,
    MasterVolume,
    EffectsVolume,
    MusicVolume,
    InterfaceSize,
    GameSpeed,

    /// <summary>{0}: <see cref="On"/> or <see cref="Off"/>; so for every switch below.</summary>
    Mute,
    FullScreen,
    ReducedMotion,
    PlainPests,
    ColourSafeCues,
    Hints,
    On,
    Off,
    Language,

    /// <summary>{0}: the name of the language the system asks for.</summary>
    SystemLanguage,

    // The keys' pages of the settings.
    Keys,
    GameKeys,
    HandKeys,
    FirstSlots,
    LastSlots,
    ResetKeys,
    ChooseKey,
    KeysReset,
    KeyKept,

    /// <summary>{0}: an action's name.</summary>
    PressKeyFor,

    /// <summary>{0}: an action's name; {1}: its keys.</summary>
    KeyBinding,

    /// <summary>{0}: an action's name; {1}: its new key.</summary>
    KeyBound,

    /// <summary>{0}: a key's name.</summary>
    KeyCannotBeBound,

    /// <summary>{0}: a key's name; {1}: the action that has it.</summary>
    KeyTaken,

    /// <summary>{0}: the key's name on the keypad (a digit, ENTER).</summary>
    KeypadKey,
    ActionPause,
    ActionConfirm,
    ActionMute,
    ActionFullScreen,
    ActionPickUp,
    ActionPutBack,
    ActionShoo,

    /// <summary>{0}: the slot's number.</summary>
    ActionSlot,

    // First-time hints.
    HintCooking,
    HintRequest,
    HintPest,

    // The same, for a player on the keys.
    HintCookingKeys,

    /// <summary>{0}: the pick-up key; {1}: the confirm key.</summary>
    HintRequestKeys,

    /// <summary>{0}: the shoo key.</summary>
    HintPestKeys,

    // The same, for a player on a gamepad.
    HintCookingPad,
    HintRequestPad,
    HintPestPad,

    // The hints along the bottom of the station without a mouse.

    /// <summary>{0}: the pick-up key; {1}: the put-back key; {2}: the shoo key; {3}: the confirm key.</summary>
    GuideKeys,
    GuidePad,

    // Over the station.
    Perfect,

    /// <summary>{0}: a whole percentage (a slider's value).</summary>
    Percent,

    // The shop and the awards, from the start screen (and the shop from the map).
    Shop,
    Awards,

    // The map's road ahead.
    MapLocked,
    MapBeach,
    MapPan,
    MapGrill,
    /// <summary>{0}: the round shown; {1}: the rounds there are.</summary>
    MapRound,
    /// <summary>{0}, {1}: the first and last rounds shown; {2}: the rounds there are.</summary>
    MapRounds,
    /// <summary>{0}: the number of a level not reached yet.</summary>
    MapLockedNote,

    // The shop.
    /// <summary>{0}: the balance.</summary>
    ShopBalance,
    ShopTabPlates,
    ShopTabMusic,
    ShopWearing,
    ShopOwned,
    ShopNote,
    ShopClosed,
    /// <summary>{0}: the look's name.</summary>
    ShopBought,
    /// <summary>{0}: the look's name.</summary>
    ShopWorn,
    /// <summary>{0}: the look's name; {1}: its price; {2}: what the balance lacks.</summary>
    ShopTooDear,
    LookClassic,
    LookSunset,
    LookTropic,
    LookNavy,
    LookCopper,
    LookMint,
    LookMidnight,
    LookBrass,
    LookEnamel,
    LookStone,
    LookWhite,
    LookWillow,
    LookSunny,
    LookSlate,
    LookStationTunes,
    LookBeachAllDay,
    LookKitchenSwing,
    LookGrillGroove,
    LookLounge,

    // The awards and the achievements' toast.
    Achievement,
    Achievements,
    Statistics,
    /// <summary>{0}: achievements earned; {1}: how many there are.</summary>
    AwardsEarned,
    AwardsNone,
    /// <summary>{0}: hours; {1}: minutes, two digits.</summary>
    PlayTimeHours,
    /// <summary>{0}: minutes; {1}: seconds, two digits.</summary>
    PlayTimeMinutes,
    StatLevelsFinished,
    StatThreeStarLevels,
    StatItemsGood,
    StatItemsOff,
    StatItemsBurnt,
    StatItemsLost,
    StatGoodSides,
    StatBestRun,
    StatPestsShooed,
    StatRequestsServed,
    StatMoneyEarned,
    StatPlayTime,
    StatLooksBought,
    AwardFirstLevel,
    AwardFirstLevelTask,
    AwardThreeStars,
    AwardThreeStarsTask,
    AwardThreeStarsTen,
    AwardThreeStarsTenTask,
    AwardRoundStars,
    AwardRoundStarsTask,
    AwardNothingLost,
    AwardNothingLostTask,
    AwardFlawless,
    AwardFlawlessTask,
    AwardGood100,
    AwardGood100Task,
    AwardGood1000,
    AwardGood1000Task,
    AwardStreak10,
    AwardStreak10Task,
    AwardStreak25,
    AwardStreak25Task,
    AwardPests50,
    AwardPests50Task,
    AwardPests250,
    AwardPests250Task,
    AwardRequests50,
    AwardRequests50Task,
    AwardRequests500,
    AwardRequests500Task,
    AwardMoney1000,
    AwardMoney1000Task,
    AwardMoney25000,
    AwardMoney25000Task,
    AwardLevel10,
    AwardLevel10Task,
    AwardLevel30,
    AwardLevel30Task,
    AwardLevels100,
    AwardLevels100Task,
    AwardFirstLook,
    AwardFirstLookTask,
    AwardHour,
    AwardHourTask,
}
