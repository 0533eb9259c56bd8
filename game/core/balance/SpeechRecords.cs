using Engine.Content;
using Engine.Scenes;
using Vellum.Conditions;

namespace Game.Scripts.Balance;

public enum SpeechRepeatType { Never = 0, Limited = 1, Repeatable = 2 }

public enum SpeakerTypeId { Unknown = 0, Player = 1, Friend = 2, Enemy = 3 }

public enum SpeakerEmotionId
{
    Neutral = 0,
    Happy = 1,
    Angry = 2,
    Disapproval = 3,
    Disgust = 4,
    Palmface = 5,
    Shock = 6,
    Smile = 7,
    Surprised = 8,
    Talking = 9,
    Tenderness = 10,
    Thinking = 11,
}

/// <summary>Phrases and dialogues: the hero's, the defaults and how they are shown.</summary>
public sealed class SpeechesBalanceSection : BalanceObject
{
    /// <summary>Object template of a phrase bubble.</summary>
    [Template] public string phraseTemplate = "";
    public SpeakerBalance? playerSpeaker;
    public DialogBalance? defaultDialog;
    public SpeechBalance[] defaultSpeeches = Array.Empty<SpeechBalance>();
    public SpeechesBalance[] playerSpeeches = Array.Empty<SpeechesBalance>();
    [Template] public string dialogIndicatorTemplate = "";
    /// <summary>Height of the dialogue indicator.</summary>
    public float dialogIndicatorY = 3f;

    public override void Validate() { }
}

/// <summary>Speeches that the given triggers start.</summary>
[Serializable]
public sealed class SpeechesBalance
{
    public string label = "";
    public Condition[] triggers = Array.Empty<Condition>();
    public SpeechBalance[] speeches = Array.Empty<SpeechBalance>();
}

public abstract class SpeechBalance : AssetBalanceEntry
{
    public Condition[] conditions = Array.Empty<Condition>();
    public SpeechRepeatType repeatType;
    public int priority;
}

public sealed class PhraseBalance : SpeechBalance
{
    /// <summary>Seconds the phrase stays.</summary>
    [Min(0)] public float lifetime = 3f;
    public LocalizationKey textKey = new();
}

public sealed class DialogBalance : SpeechBalance
{
    public DialogPage[] pages = Array.Empty<DialogPage>();
}

[Serializable]
public sealed class DialogPage
{
    public SpeakerBalance? speaker;
    public SpeakerEmotionId speakerEmotionId;
    public SpeakerBalance? listener;
    public SpeakerEmotionId listenerEmotionId;
    public LocalizationKey textKey = new();
}

/// <summary>Someone who speaks: a name and a picture per emotion.</summary>
public sealed class SpeakerBalance : Asset
{
    public LocalizationKey speakerNameLoc = new();
    public SpeakerTypeId typeId;
    public EmotionSprite[] emotionSprites = Array.Empty<EmotionSprite>();

    Dictionary<SpeakerEmotionId, string>? _spritesByEmotionId;

    /// <summary>The picture for the emotion; a later picture of the same emotion replaces an earlier one. Null when there is none.</summary>
    public string? GetSprite(SpeakerEmotionId emotionId)
    {
        if (_spritesByEmotionId == null)
        {
            _spritesByEmotionId = new Dictionary<SpeakerEmotionId, string>();
            foreach (var e in emotionSprites)
                if (e != null) _spritesByEmotionId[e.emotionId] = e.sprite;
        }
        return _spritesByEmotionId.TryGetValue(emotionId, out var sprite) ? sprite : null;
    }

    [Serializable]
    public sealed class EmotionSprite
    {
        public SpeakerEmotionId emotionId;
        [Icon] public string sprite = "";
    }
}

public sealed class NpcsBalance : AssetsBalanceSection<NpcBalance> { }

public sealed class NpcBalance : AssetBalanceEntry
{
    public SpeechBalance[] speeches = Array.Empty<SpeechBalance>();
}

/// <summary>The game's languages and the time formatter's unit texts.</summary>
public sealed class LocalizationBalance : BalanceObject
{
    [NotEmpty] public List<LanguageBalance> languages = new();
    public LocalizationKey daysKey = new();
    public LocalizationKey hoursKey = new();
    public LocalizationKey minutesKey = new();
    public LocalizationKey secondsKey = new();

    public override void Validate() { }

    /// <summary>Adds an element for every language of the tables that has none yet; existing ones keep their place and titles.</summary>
    public void UpdateLanguages() => UpdateLanguages(Engine.Localization.Localization.Languages);

    public void UpdateLanguages(IEnumerable<string> languageCodes)
    {
        foreach (var code in languageCodes)
        {
            if (languages.Exists(l => l.code == code)) continue;
            languages.Add(new LanguageBalance { code = code, localizedTitle = "" });
        }
    }

    [Serializable]
    public sealed class LanguageBalance
    {
        public string code = "";
        public string localizedTitle = "";
    }
}
