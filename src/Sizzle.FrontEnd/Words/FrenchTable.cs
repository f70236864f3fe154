namespace Sizzle.FrontEnd.Words;

/// <summary>
/// French: the player called "tu", short imperatives ("clique"); a no-break space before ":" and a narrow one
/// before "!", "?" and ";", so that a wrapped line never starts with the sign.
/// </summary>
internal static class FrenchTable
{
    /// <summary>
    /// Each entry sets its key through the indexer, so a phrase listed twice compiles and silently
    /// keeps the later text. Equal texts under different keys, such as "REJOUER" for both PlayAgain
    /// and Retry, stay separate and can be reworded one at a time. A translation may move {0} and
    /// {1} but must keep their numbers, since the number picks the value: KeyTaken filled with "P"
    /// and "PAUSE" reads "P SERT DÉJÀ À PAUSE". Percent also takes the narrow space, so 80 stays on
    /// one line with its sign. EnglishTable's own initialiser must not read this property back, or
    /// it could find null while this one is still running.
    /// </summary>
    public static Language Language { get; } = new("fr", "Français", "\u202F", 4, new Dictionary<Phrase, string>
    {
        [Phrase.Tagline] = "un poste de cuisson",
        [Phrase.ContinueAtLevel] = "CONTINUER\u00A0: NIVEAU {0}",
        [Phrase.Levels] = "NIVEAUX",
        [Phrase.Settings] = "RÉGLAGES",
        [Phrase.Quit] = "QUITTER",
        [Phrase.Back] = "RETOUR",
        [Phrase.ClickToStart] = "CLIQUE POUR COMMENCER",
        [Phrase.NextLevel] = "SUIVANT",
        [Phrase.PlayAgain] = "REJOUER",

        [Phrase.MapNote] = "Rejoue un niveau pour les étoiles et l’argent\u202F; ta progression ne bouge pas.",
        [Phrase.MapPrevious] = "< PRÉC.",
        [Phrase.MapNext] = "SUIV. >",
        [Phrase.MapNow] = "ICI",

        [Phrase.Retry] = "REJOUER",
        [Phrase.NewBest] = "NOUVEAU RECORD\u202F!",
        [Phrase.NextStar] = "ÉTOILE SUIVANTE\u00A0: ENCORE {0}",
        [Phrase.Earned] = "GAGNÉ {0} SUR {1}",
        [Phrase.Grades] = "À POINT {0}   PAS ASSEZ/TROP {1}   BRÛLÉ {2}",
        [Phrase.Losses] = "VOLÉS {0}   DEMANDES SERVIES {1} SUR {2}",
        [Phrase.PlayedWithAssist] = "Joué avec aide (vitesse {0})",
        [Phrase.NothingEarned] = "Rien gagné cette fois\u00A0: clique dès que la coche apparaît\u202F!",
        [Phrase.NoStarsYet] = "Pas encore d’étoile, mais tu progresses\u00A0: clique dès que la coche apparaît\u202F!",

        [Phrase.Paused] = "PAUSE",
        [Phrase.Resume] = "REPRENDRE",
        [Phrase.RestartLevel] = "RECOMMENCER",
        [Phrase.MainMenu] = "MENU PRINCIPAL",
        [Phrase.QuitQuestion] = "QUITTER LE JEU\u202F?",
        [Phrase.QuitStay] = "NON, RESTER",
        [Phrase.QuitYes] = "OUI, QUITTER",

        [Phrase.Sound] = "SON",
        [Phrase.Screen] = "ÉCRAN",
        [Phrase.HelpAndAssists] = "AIDES",
        [Phrase.ResetProgress] = "TOUT EFFACER",
        [Phrase.ResetQuestion] = "TOUT RECOMMENCER\u202F?",
        [Phrase.ResetYes] = "OUI, RECOMMENCER",
        [Phrase.ResetNo] = "NON, GARDER",
        [Phrase.MasterVolume] = "GÉNÉRAL",
        [Phrase.EffectsVolume] = "EFFETS",
        [Phrase.MusicVolume] = "MUSIQUE",
        [Phrase.InterfaceSize] = "INTERFACE",
        [Phrase.GameSpeed] = "VITESSE",
        [Phrase.Mute] = "SILENCE (M) {0}",
        [Phrase.FullScreen] = "PLEIN ÉCRAN {0}",
        [Phrase.ReducedMotion] = "MOUVEMENT RÉDUIT {0}",
        [Phrase.PlainPests] = "NUISIBLES SIMPLES {0}",
        [Phrase.ColourSafeCues] = "MODE DALTONIEN {0}",
        [Phrase.Hints] = "ASTUCES {0}",
        [Phrase.On] = "OUI",
        [Phrase.Off] = "NON",
        [Phrase.Language] = "LANGUE",
        [Phrase.SystemLanguage] = "SYSTÈME ({0})",

        [Phrase.Keys] = "TOUCHES",
        [Phrase.GameKeys] = "JEU",
        [Phrase.HandKeys] = "SAUCES & NUISIBLES",
        [Phrase.FirstSlots] = "PLACES 1 À 5",
        [Phrase.LastSlots] = "PLACES 6 À 9",
        [Phrase.ResetKeys] = "TOUCHES D’ORIGINE",
        [Phrase.ChooseKey] = "CHOISIS, PUIS TAPE LA TOUCHE",
        [Phrase.KeysReset] = "TOUCHES D’ORIGINE RÉTABLIES",
        [Phrase.KeyKept] = "RIEN N’A CHANGÉ",
        [Phrase.PressKeyFor] = "UNE TOUCHE POUR {0}",
        [Phrase.KeyBinding] = "{0}\u00A0: {1}",
        [Phrase.KeyBound] = "{0}\u00A0: TOUCHE {1}",
        [Phrase.KeyCannotBeBound] = "{0} N’EST PAS UTILISABLE",
        [Phrase.KeyTaken] = "{0} SERT DÉJÀ À {1}",
        [Phrase.KeypadKey] = "PAVÉ {0}",
        [Phrase.ActionPause] = "PAUSE",
        [Phrase.ActionConfirm] = "VALIDER",
        [Phrase.ActionMute] = "SILENCE",
        [Phrase.ActionFullScreen] = "PLEIN ÉCRAN",
        [Phrase.ActionPickUp] = "PRENDRE",
        [Phrase.ActionPutBack] = "REPOSER",
        [Phrase.ActionShoo] = "CHASSER",
        [Phrase.ActionSlot] = "PLACE {0}",

        [Phrase.HintCooking] = "La barre se remplit pendant la cuisson. Quand la coche apparaît, clique pour retourner\u202F; clique encore pour retirer.",
        [Phrase.HintRequest] = "Il veut un condiment\u00A0: fais glisser celui de la bulle depuis l’avant jusqu’au-dessus.",
        [Phrase.HintPest] = "Un nuisible en veut au repas\u202F! Clique dessus pour le chasser.",

        [Phrase.Perfect] = "PARFAIT\u202F!",
        [Phrase.Percent] = "{0}\u202F%",
    }, EnglishTable.Language);
}
