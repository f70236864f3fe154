/*
 * Supplies the Spanish wording as one Language object, built once and then shared by whoever reads
 * it. Languages lists that object among the game's languages, finds it by its tag or by a system
 * locale such as es_MX.UTF-8, and gathers the characters of its texts for the font. Screens read a
 * phrase through the object's indexer, or through Format when the text has places to fill. Nothing
 * is computed here: the figure rules and the table go to the Language constructor, which copies
 * the texts into an array by phrase number. A phrase without an entry is answered by the English
 * object passed as fallback.
 */
namespace Sizzle.FrontEnd.Words;

/// <summary>
/// Spanish, neutral between Spain and the Americas ("tomar", not "coger"): the player called "tú", short
/// imperatives; a figure of four digits is not grouped ("1000", "10.000"), as Spanish writes it.
/// </summary>
internal static class SpanishTable
{
    /// <summary>
    /// The 5 is the fewest digits that get the separator: Figure(1000) has four and stays 1000,
    /// while Figure(12345) puts a point where three digits remain, giving 12.345. A text may
    /// reorder its placeholders, but one numbered beyond the words passed makes Format say the
    /// whole phrase in English. Entries are set by index, so a phrase listed twice keeps the later
    /// text without an error. Percent holds a no-break space (U+00A0), which Gather adds to the
    /// font's characters. EnglishTable.Language is read while this object is built, so the English
    /// table must not depend on this one, or the fallback could be null.
    /// </summary>
    public static Language Language { get; } = new("es", "Español", ".", 5, new Dictionary<Phrase, string>
    {
        [Phrase.Tagline] = "un puesto de cocina",
        [Phrase.ContinueAtLevel] = "CONTINUAR: NIVEL {0}",
        [Phrase.Levels] = "NIVELES",
        [Phrase.Settings] = "AJUSTES",
        [Phrase.Quit] = "SALIR",
        [Phrase.Back] = "VOLVER",
        [Phrase.ClickToStart] = "HAZ CLIC PARA EMPEZAR",
        [Phrase.NextLevel] = "SIGUIENTE",
        [Phrase.PlayAgain] = "OTRA VEZ",

        [Phrase.MapNote] = "Repite un nivel para ganar estrellas y dinero; tu nivel se queda donde está.",
        [Phrase.MapPrevious] = "< ANT.",
        [Phrase.MapNext] = "SIG. >",
        [Phrase.MapNow] = "AQUÍ",

        [Phrase.Retry] = "OTRA VEZ",
        [Phrase.NewBest] = "¡NUEVO RÉCORD!",
        [Phrase.NextStar] = "PRÓXIMA ESTRELLA: FALTAN {0}",
        [Phrase.Earned] = "GANADO {0} DE {1}",
        [Phrase.Grades] = "BIEN {0}   CRUDO/PASADO {1}   QUEMADO {2}",
        [Phrase.Losses] = "ROBADOS {0}   PEDIDOS SERVIDOS {1} DE {2}",
        [Phrase.PlayedWithAssist] = "Jugado con ayuda (velocidad {0})",
        [Phrase.NothingEarned] = "Esta vez nada: ¡haz clic en cuanto aparezca la marca!",
        [Phrase.NoStarsYet] = "Aún sin estrellas, pero vas mejorando: ¡haz clic en cuanto aparezca la marca!",

        [Phrase.Paused] = "PAUSA",
        [Phrase.Resume] = "SEGUIR",
        [Phrase.RestartLevel] = "REINICIAR NIVEL",
        [Phrase.MainMenu] = "MENÚ PRINCIPAL",
        [Phrase.QuitQuestion] = "¿SALIR DEL JUEGO?",
        [Phrase.QuitStay] = "NO, QUEDARME",
        [Phrase.QuitYes] = "SÍ, SALIR",

        [Phrase.Sound] = "SONIDO",
        [Phrase.Screen] = "PANTALLA",
        [Phrase.HelpAndAssists] = "AYUDAS",
        [Phrase.ResetProgress] = "BORRAR PROGRESO",
        [Phrase.ResetQuestion] = "¿BORRAR TODO EL PROGRESO?",
        [Phrase.ResetYes] = "SÍ, DESDE CERO",
        [Phrase.ResetNo] = "NO, CONSERVARLO",
        [Phrase.MasterVolume] = "GENERAL",
        [Phrase.EffectsVolume] = "EFECTOS",
        [Phrase.MusicVolume] = "MÚSICA",
        [Phrase.InterfaceSize] = "INTERFAZ",
        [Phrase.GameSpeed] = "VELOCIDAD",
        [Phrase.Mute] = "SILENCIO (M) {0}",
        [Phrase.FullScreen] = "PANTALLA COMPLETA {0}",
        [Phrase.ReducedMotion] = "MENOS MOVIMIENTO {0}",
        [Phrase.PlainPests] = "PLAGAS SENCILLAS {0}",
        [Phrase.ColourSafeCues] = "COLORES ADAPTADOS {0}",
        [Phrase.Hints] = "PISTAS {0}",
        [Phrase.On] = "SÍ",
        [Phrase.Off] = "NO",
        [Phrase.Language] = "IDIOMA",
        [Phrase.SystemLanguage] = "SISTEMA ({0})",

        [Phrase.Keys] = "TECLAS",
        [Phrase.GameKeys] = "JUEGO",
        [Phrase.HandKeys] = "SALSAS Y PLAGAS",
        [Phrase.FirstSlots] = "HUECOS 1 A 5",
        [Phrase.LastSlots] = "HUECOS 6 A 9",
        [Phrase.ResetKeys] = "TECLAS ORIGINALES",
        [Phrase.ChooseKey] = "ELIGE UNA Y PULSA SU TECLA",
        [Phrase.KeysReset] = "VUELVEN LAS TECLAS ORIGINALES",
        [Phrase.KeyKept] = "SIN CAMBIOS",
        [Phrase.PressKeyFor] = "PULSA UNA TECLA PARA {0}",
        [Phrase.KeyBinding] = "{0}: {1}",
        [Phrase.KeyBound] = "{0} AHORA ES {1}",
        [Phrase.KeyCannotBeBound] = "{0} NO SE PUEDE USAR",
        [Phrase.KeyTaken] = "{0} YA ES DE {1}",
        [Phrase.KeypadKey] = "NUM {0}",
        [Phrase.ActionPause] = "PAUSA",
        [Phrase.ActionConfirm] = "ACEPTAR",
        [Phrase.ActionMute] = "SILENCIO",
        [Phrase.ActionFullScreen] = "PANTALLA ENTERA",
        [Phrase.ActionPickUp] = "TOMAR",
        [Phrase.ActionPutBack] = "DEJAR",
        [Phrase.ActionShoo] = "ESPANTAR PLAGA",
        [Phrase.ActionSlot] = "HUECO {0}",

        [Phrase.HintCooking] = "La barra se llena mientras se cocina. Cuando aparezca la marca, haz clic para darle la vuelta; otro clic para retirarlo.",
        [Phrase.HintRequest] = "Quiere un condimento: arrastra el de la burbuja desde delante hasta encima.",
        [Phrase.HintPest] = "¡Una plaga va a por la comida! Haz clic en ella para espantarla.",

        [Phrase.Perfect] = "¡PERFECTO!",
        [Phrase.Percent] = "{0}\u00A0%",
    }, EnglishTable.Language);
}
