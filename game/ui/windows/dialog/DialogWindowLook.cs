/*
 * Builds the object tree of the dialog window and hands its parts to the window. Build makes the
 * frame, two portraits, a message panel per speaker type and the two footer buttons, and stores
 * them in the window's fields. Portrait and Message each build a subtree under an inactive object,
 * fill the fields of its view component and activate it last. TintOf and the message panels share
 * the static colours, so a speaker's tint and name colour agree.
 */
using System.Numerics;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.UI.Widgets.Effects;
using Game.Scripts.Windows.Common;
using Vellum.Windows;
using Color = Engine.Rendering.Color;

namespace Game.Scripts.Windows.Speeches;

/// <summary>The dialog window: the hero's portrait on the left, the other speaker's on the right, the message between.</summary>
public static class DialogWindowLook
{
    static readonly Vector2 PanelSize = new(1560, 640);
    static readonly Vector2 PortraitSize = new(250, 250);
    /// <summary>
    /// Distance of a portrait's centre from the middle. A 250 wide portrait at 600 begins at 475
    /// and the centred 900 wide message ends at 450, so 25 units stay free between them.
    /// </summary>
    const float PortraitX = 600f;
    static readonly Vector2 MessageSize = new(900, 330);
    static readonly Color MessageBackColor = new(0.06f, 0.07f, 0.1f, 1f);
    static readonly Color HeroColor = new(1f, 0.8f, 0.42f, 1f);
    static readonly Color FriendColor = new(0.55f, 0.86f, 0.62f, 1f);
    static readonly Color EnemyColor = new(0.95f, 0.45f, 0.42f, 1f);
    static readonly Color OtherColor = new(0.7f, 0.74f, 0.86f, 1f);

    /// <summary>Each kind of speaker has one colour, on the lit portrait and on the name.</summary>
    public static Color TintOf(SpeakerBalance? speaker) => speaker?.typeId switch
    {
        SpeakerTypeId.Player => HeroColor,
        SpeakerTypeId.Friend => FriendColor,
        SpeakerTypeId.Enemy => EnemyColor,
        _ => OtherColor,
    };

    internal static void Build(DialogWindow window, WindowController controller, RectTransform root)
    {
        var frame = WindowFrame.Build(root, controller, "ui.dialog.title", PanelSize, animation: WindowAnimation.Scale);
        // A click anywhere on the conversation turns the page, as the page button does.
        WindowFrame.ContentBackgroundButton(frame.Content).ClickedEvent += window.TryShowNextPage;

        window.leftCharacterView = Portrait(frame.Content, "LeftCharacter", -PortraitX, new Vector2(-120, 0));
        window.rightCharacterView = Portrait(frame.Content, "RightCharacter", PortraitX, new Vector2(120, 0));
        // The player's name is aligned left and the other names right, each towards its own
        // portrait. The Unknown entry uses the colour that TintOf returns for a null or unlisted
        // speaker.
        window.messageViews =
        [
            new DialogWindow.SpeakerMessage { speakerTypeId = SpeakerTypeId.Player, messageView = Message(frame.Content, "PlayerMessage", HeroColor, TextAnchor.UpperLeft) },
            new DialogWindow.SpeakerMessage { speakerTypeId = SpeakerTypeId.Friend, messageView = Message(frame.Content, "FriendMessage", FriendColor, TextAnchor.UpperRight) },
            new DialogWindow.SpeakerMessage { speakerTypeId = SpeakerTypeId.Enemy, messageView = Message(frame.Content, "EnemyMessage", EnemyColor, TextAnchor.UpperRight) },
            new DialogWindow.SpeakerMessage { speakerTypeId = SpeakerTypeId.Unknown, messageView = Message(frame.Content, "OtherMessage", OtherColor, TextAnchor.UpperRight) },
        ];
        // The window wires both buttons itself when it is made.
        window.skipButton = WindowFrame.FooterButton(frame.Footer, "ui.dialog.skip", static () => { });
        // FooterButton must put an Image on the button's own object, since the result is used
        // without a null check.
        window.skipButton.Owner.GetComponent<Image>()!.Color = WindowFrame.CloseColor;
        window.nextPageButton = WindowFrame.FooterButton(frame.Footer, "ui.dialog.next", static () => { });
        frame.Focus.SetFirst(window.nextPageButton);
    }

    static DialogCharacterView Portrait(RectTransform parent, string name, float x, Vector2 listenerOffset)
    {
        var holder = UiObject.Create(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(x, 20), PortraitSize);
        // Inactive while the parts are added, so the view does not become active before its
        // references are set.
        holder.SetActive(false);
        var disc = UiFactory.Image("Portrait", holder.Rect, SpriteAtlas.Default.TryGet("Circle", out var circle) ? circle : null, Color.White);
        // The portrait's images take no pointer hits, so a click on them can reach the
        // page-turning background.
        disc.RaycastTarget = false;
        disc.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, PortraitSize);
        var likeness = UiObject.CreateStretched("Likeness", disc.RectTransform).AddComponent<RawImage>();
        likeness.RaycastTarget = false;
        var emotion = UiFactory.Image("Emotion", disc.RectTransform, null, Color.White);
        emotion.RaycastTarget = false;
        emotion.PreserveAspect = true;
        // Anchor and pivot are both the lower right corner, so the offset lets the 90 unit icon
        // hang 10 units out to the right and below.
        emotion.RectTransform.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(10, -10), new Vector2(90, 90));
        var view = holder.AddComponent<DialogCharacterView>();
        view.characterImage = disc;
        view.emotionImage = emotion;
        view.portraitImage = likeness;
        view.listenerOffset = listenerOffset;
        // Points away from the centre: an x of -600 gives -260, an x of 600 gives 260.
        view.hiddenOffset = new Vector2(x < 0 ? -260 : 260, 0);
        holder.SetActive(true);
        return view;
    }

    static DialogSpeakerMessageView Message(RectTransform parent, string name, Color nameColor, TextAnchor nameAlignment)
    {
        var back = UiFactory.Panel(name, parent, MessageBackColor);
        back.RaycastTarget = false;
        back.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 20), MessageSize);
        var o = back.Owner;
        o.SetActive(false);
        var speaker = UiFactory.Label("SpeakerName", back.RectTransform, "", 40, nameAlignment, nameColor);
        speaker.Bold = true;
        speaker.RaycastTarget = false;
        // Stretched over the panel's width less 60, which is 840 units, and placed 18 to 74 units
        // below the top edge.
        speaker.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(-60, 56));
        var text = UiFactory.Label("Message", back.RectTransform, "", 36, TextAnchor.UpperLeft, WindowFrame.TextColor);
        text.WordWrap = true;
        text.RaycastTarget = false;
        text.RectTransform.Stretch();
        // The lower inset of 56 matches the top of the continue icon, 16 + 40, and the upper inset
        // of 88 clears the name, which ends at 74. In a 330 high panel that leaves 186 units for
        // the text.
        text.RectTransform.OffsetMin = new Vector2(30, 56);
        text.RectTransform.OffsetMax = new Vector2(-30, -88);
        var typing = text.Owner.AddComponent<TypingByCharsTextEffect>();
        var icon = UiFactory.Image("Continue", back.RectTransform, SpriteAtlas.Default.TryGet("Caret", out var caret) ? caret : null, WindowFrame.TitleColor);
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        icon.RectTransform.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-24, 16), new Vector2(40, 40));
        var view = o.AddComponent<DialogSpeakerMessageView>();
        view.speakerNameText = speaker;
        view.messageText = text;
        view.textEffect = typing;
        view.continueIcon = icon;
        o.SetActive(true);
        return view;
    }
}
