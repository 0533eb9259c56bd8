/*
 * Opens dialogs through the speeches controller and works them by keys, clicks or direct calls to
 * TryShowNextPage, then checks pages, message boxes, character views and portraits. The nested Kit
 * wraps a CutsceneKit and supplies speakers, pages and input helpers. A page takes two advances
 * while its text is being typed, one to finish it and one to turn, and the loops below count on
 * that. Fades and moves need frames to settle, so positions and colours are read after stepping
 * the host.
 */
using Engine.Animation;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Characters.Templates;
using Game.Scripts.Rooms.Helpers;
using Game.Scripts.Windows.Speeches;
using Vellum.Windows;

namespace Game.Tests.Cutscenes;

/// <summary>The dialog window driven as a player does: keys, the mouse, re-set-up while open.</summary>
public sealed class DialogWindowTests
{
    sealed class Kit : IDisposable
    {
        /// <summary>
        /// Created by a field initializer, so it is in place before the constructor body reads the
        /// hero from Core.Balance.
        /// </summary>
        public readonly CutsceneKit Cut = new();
        public readonly SpeakerBalance Hero, Guide;

        public Kit()
        {
            Hero = Core.Balance.speeches.playerSpeaker!;
            // This speaker is made here and not added to the balance, and has no name key set,
            // which later makes it the one without a hub look.
            Guide = new SpeakerBalance { Name = "Speaker_TestGuide", typeId = SpeakerTypeId.Friend };
            Cut.Host.Step(1);
        }

        /// <summary>
        /// A null listener stands for a page on which nobody listens.
        /// </summary>
        public DialogPage Page(SpeakerBalance speaker, SpeakerBalance? listener, string term) =>
            new() { speaker = speaker, listener = listener, textKey = new LocalizationKey(term) };

        public DialogBalance Dialog(string id, params DialogPage[] pages) => new() { Name = id, repeatType = SpeechRepeatType.Never, pages = pages };

        /// <summary>
        /// The speakers go guide, hero, guide, so the boxes change on each turn and the guide's is
        /// used twice. The last page has no listener, which covers the fading out of the other
        /// side.
        /// </summary>
        public DialogBalance ThreePages() => Dialog("Dialog_Test",
            Page(Guide, Hero, "dialog.guide.1"), Page(Hero, Guide, "dialog.guide.2"), Page(Guide, null, "dialog.guide.3"));

        /// <summary>
        /// Goes through the controller as the game does and returns once the window counts as
        /// opened. It fails after 60 frames, so do not use it for a dialog that is expected to
        /// close by itself.
        /// </summary>
        public DialogWindow Open(DialogBalance dialog)
        {
            new SpeechesController().SpeakDialog(dialog);
            Assert.True(Cut.Host.RunUntil(() => Cut.Windows.IsOpened<DialogWindow>(), 60));
            return Cut.Windows.GetCurrentWindow<DialogWindow>()!;
        }

        public void Press(Key key)
        {
            Cut.Host.Input.Press(key);
            Cut.Host.Step(2);
        }

        /// <summary>
        /// Turns the centre of the control's rectangle into screen coordinates and clicks there, so
        /// the input goes through hit testing. The control must sit on a RectTransform, or the cast
        /// throws.
        /// </summary>
        public void Click(Component control)
        {
            var rt = (RectTransform)control.Transform;
            Cut.Host.Input.Click(rt.LocalPointToScreenPoint(rt.Rect.Center));
            Cut.Host.Step(2);
        }

        public bool Closed => Cut.Windows.GetCurrentState<DialogWindow>() == WindowState.Closed;

        public void Dispose() => Cut.Dispose();
    }

    [Fact]
    public void Each_press_first_finishes_the_typing_then_turns_the_page_and_the_last_closes_the_dialog_as_made()
    {
        using var kit = new Kit();
        var dialog = kit.ThreePages();
        var window = kit.Open(dialog);
        Assert.Equal(0, window.CurrentPageIndex);
        var guideBox = window.CurrentMessageView!;
        Assert.False(guideBox.IsCompleted);
        Assert.Equal(kit.Guide.speakerNameLoc.GetTranslation(), guideBox.speakerNameText.Text);

        kit.Press(Key.Enter); // the typing ends, the page stays
        Assert.Equal(0, window.CurrentPageIndex);
        Assert.True(guideBox.IsCompleted);

        kit.Press(Key.Enter);
        Assert.Equal(1, window.CurrentPageIndex);
        var heroBox = window.CurrentMessageView!;
        // Each side has a message box of its own: the guide's is switched off as the hero's takes
        // over.
        Assert.NotSame(guideBox, heroBox);
        Assert.False(guideBox.Owner.ActiveSelf);
        kit.Cut.Host.Step(30);
        // The hero speaks from the left, lit; the guide listens on the right, dimmed and pushed aside.
        Assert.Equal(window.leftCharacterView.InitialPosition, window.leftCharacterView.characterImage.RectTransform.AnchoredPosition);
        Assert.Equal(DialogCharacterView.DefaultInactiveColor.R, window.rightCharacterView.characterImage.Color.R, 3);
        Assert.Equal(window.rightCharacterView.InitialPosition + window.rightCharacterView.listenerOffset, window.rightCharacterView.characterImage.RectTransform.AnchoredPosition);

        kit.Click(window.nextPageButton); // the mouse works the same button
        // The first click ended the typing of the hero's page, this one turns to the last page.
        kit.Click(window.nextPageButton);
        Assert.Equal(2, window.CurrentPageIndex);
        Assert.Same(guideBox, window.CurrentMessageView);
        kit.Cut.Host.Step(30);
        // Nobody listens on the last page: the hero's side fades out of sight.
        Assert.Equal(0f, window.leftCharacterView.characterImage.Color.A, 3);

        // Reaching the last page is not enough for the dialog to count as made; that comes with
        // its closing.
        Assert.False(Core.Models.Speeches!.IsSpeechMade(dialog));
        kit.Press(Key.Enter);
        kit.Press(Key.Enter);
        Assert.True(kit.Cut.Host.RunUntil(() => kit.Closed, 60));
        Assert.True(Core.Models.Speeches!.IsSpeechMade(dialog));
        Assert.Empty(kit.Cut.Errors());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Skip_closes_the_dialog_from_any_page(int page)
    {
        using var kit = new Kit();
        var window = kit.Open(kit.ThreePages());
        // Two calls per page, one for the typing and one for the turn. For page 0 the loop does
        // not run, so the skip is clicked while the first text is still being typed.
        for (int i = 0; i < page; i++)
        {
            window.TryShowNextPage();
            window.TryShowNextPage();
        }
        Assert.Equal(page, window.CurrentPageIndex);

        kit.Click(window.skipButton);

        Assert.True(kit.Cut.Host.RunUntil(() => kit.Closed, 60));
    }

    [Fact]
    public void A_dialog_set_up_again_while_open_starts_at_its_own_first_page()
    {
        using var kit = new Kit();
        var window = kit.Open(kit.ThreePages());
        // Four calls make two turns, from page 0 to page 2.
        for (int i = 0; i < 4; i++) window.TryShowNextPage();
        Assert.Equal(2, window.CurrentPageIndex);
        // A single page, so an index of 2 kept from the longer dialog would point past its end.
        var shorter = kit.Dialog("Dialog_Short", kit.Page(kit.Hero, kit.Guide, "dialog.guide.2"));

        kit.Cut.Windows.Open<DialogWindow, DialogWindow.Setup>(new DialogWindow.Setup { DialogBalance = shorter });
        kit.Cut.Host.Step(30);

        Assert.Equal(0, window.CurrentPageIndex);
        Assert.Same(shorter.pages[0], window.CurrentPage);
        Assert.Empty(kit.Cut.Errors());
    }

    [Fact]
    public void A_dialog_without_pages_says_so_and_closes()
    {
        using var kit = new Kit();
        // Leaving out the pages passes an empty array, not null.
        new SpeechesController().SpeakDialog(kit.Dialog("Dialog_Empty"));
        Assert.True(kit.Cut.Host.RunUntil(() => kit.Closed, 60));
        Assert.Contains(kit.Cut.Errors(), e => e.Contains("No pages in dialog", StringComparison.Ordinal));
    }

    // The arms are a single part each, so their colour is the look's own.
    static Color LimbColorOf(SceneObject model) => model.GetComponent<PrimitiveRig>()!.ArmL.Owner.GetComponent<MeshRenderer>()!.Material.Color;

    [Fact]
    public void Each_speaker_is_shown_by_a_likeness_drawn_once_from_their_own_model()
    {
        using var kit = new Kit();
        // The headman, the smith and the guide share one typeId, so their likenesses have to be
        // told apart by something else.
        var headman = new SpeakerBalance { Name = "Speaker_TestHeadman", typeId = SpeakerTypeId.Friend, speakerNameLoc = new LocalizationKey("speaker.headman") };
        var smith = new SpeakerBalance { Name = "Speaker_TestSmith", typeId = SpeakerTypeId.Friend, speakerNameLoc = new LocalizationKey("speaker.smith") };
        var portraits = DialogPortraits.Current;
        // The portraits are reached through a static, so the counts below are taken relative to
        // this value.
        var drawn = portraits.RenderCount;
        var window = kit.Open(kit.Dialog("Dialog_Portraits",
            kit.Page(headman, kit.Hero, "dialog.guide.1"), kit.Page(kit.Hero, headman, "dialog.guide.2"), kit.Page(smith, kit.Hero, "dialog.guide.3"), kit.Page(kit.Guide, kit.Hero, "dialog.guide.3")));

        // The hero on the left, the headman on the right, each in a picture of their own.
        var hero = portraits.Get(kit.Hero);
        Assert.Same(hero, window.leftCharacterView.portraitImage.Texture);
        Assert.Same(portraits.Get(headman), window.rightCharacterView.portraitImage.Texture);
        Assert.NotSame(hero, window.rightCharacterView.portraitImage.Texture);
        // The opening page drew the hero and the headman, which makes two. The Get calls just
        // above returned those same pictures and added nothing.
        Assert.Equal(drawn + 2, portraits.RenderCount);
        // Drawn from the models they have in the game: the hero's rig, the hub character's look.
        Assert.Equal(CharacterTemplates.Hero.Limbs, LimbColorOf(portraits.ModelOf(kit.Hero)!));
        Assert.Equal(DialogPortraits.HubLookOf(headman)!.limbs, LimbColorOf(portraits.ModelOf(headman)!));
        // The listener is dimmed but still seen, the speaker lit.
        kit.Cut.Host.Step(30);
        Assert.Equal((DialogCharacterView.ListenerPortraitColor, Color.White), (window.leftCharacterView.portraitImage.Color, window.rightCharacterView.portraitImage.Color));
        // Once drawn the studio is dark: no camera draws and no model stands there every frame.
        Assert.False(portraits.ModelOf(kit.Hero)!.ActiveSelf);
        Assert.False(portraits.ModelOf(headman)!.ActiveSelf);

        // Turning pages back and forth draws nothing again; the smith and the stranger are drawn once each.
        for (int i = 0; i < 6; i++) window.TryShowNextPage();
        // Six calls make three turns, from page 0 to page 3. The total rises from two drawings to
        // four, one for the smith and one for the guide, while the hero and headman keep theirs.
        Assert.Equal(3, window.CurrentPageIndex);
        Assert.Equal(drawn + 4, portraits.RenderCount);
        Assert.Equal(DialogPortraits.HubLookOf(smith)!.limbs, LimbColorOf(portraits.ModelOf(smith)!));
        Assert.Null(DialogPortraits.HubLookOf(kit.Guide));
        // A speaker without a hub look still gets a model to be drawn from.
        Assert.NotNull(portraits.ModelOf(kit.Guide));
        // The set drops equal entries, so a count of four means that no two speakers share a
        // texture.
        Assert.Equal(4, new HashSet<Engine.Rendering.RenderTexture>([portraits.Get(kit.Hero), portraits.Get(headman), portraits.Get(smith), portraits.Get(kit.Guide)]).Count);
        Assert.Empty(kit.Cut.Errors());
    }

    [Fact]
    public void A_likeness_unseen_long_enough_for_its_picture_to_be_freed_is_drawn_again()
    {
        using var kit = new Kit();
        var portraits = DialogPortraits.Current;
        portraits.Get(kit.Hero);
        // Read after the first Get, so it does not matter whether that call had to draw.
        var drawn = portraits.RenderCount;
        kit.Cut.Host.Step(10);
        portraits.Get(kit.Hero);
        Assert.Equal(drawn, portraits.RenderCount);
        // Steps by the cache's own constant, so the wait follows if that limit is changed. The Get
        // before it was itself a use, and the frames are counted from there.
        kit.Cut.Host.Step(Engine.Rendering.RenderTargetCache<int>.StaleFrames);
        portraits.Get(kit.Hero);
        Assert.Equal(drawn + 1, portraits.RenderCount);
    }

    [Fact]
    public void The_continue_mark_shows_once_typed_nudges_aside_and_back_and_hides_as_the_page_turns()
    {
        using var kit = new Kit();
        var window = kit.Open(kit.ThreePages());
        var icon = window.CurrentMessageView!.continueIcon;
        // The resting position, taken before any nudge; the offsets and the final reset are
        // measured against it.
        var start = icon.RectTransform.AnchoredPosition;
        Assert.Equal(0f, icon.Color.A);
        window.TryShowNextPage(); // the typing ends
        kit.Cut.Host.Step(30);
        Assert.Equal(1f, icon.Color.A, 3);
        var offsets = new List<float>();
        // Samples the sideways offset after each of 60 frames. All must lie between 0 and 5, with
        // one above 4.5 and one below 0.5, so a mark that stood still would fail.
        for (int i = 0; i < 60; i++) { kit.Cut.Host.Step(); offsets.Add(icon.RectTransform.AnchoredPosition.X - start.X); }
        Assert.All(offsets, x => Assert.InRange(x, 0f, 5f));
        Assert.True(offsets.Max() > 4.5f && offsets.Min() < 0.5f, "one nudge a second, out and back");
        Assert.Equal(start.Y, icon.RectTransform.AnchoredPosition.Y);

        kit.Cut.Host.Step(20); // caught mid-nudge
        window.TryShowNextPage(); // the hero's page, in the other box
        Assert.NotSame(icon, window.CurrentMessageView!.continueIcon);
        // This is the icon of the box just left: though stopped in mid-nudge, it must be invisible
        // and back at its start, ready for when the guide's box is used again.
        Assert.Equal((0f, start), (icon.Color.A, icon.RectTransform.AnchoredPosition));
    }

    [Fact]
    public void An_open_dialog_allocates_nothing_per_frame_once_its_message_is_typed()
    {
        using var kit = new Kit();
        var window = kit.Open(kit.ThreePages());
        window.TryShowNextPage();
        // These frames let the end of the typing and the fade-in of the continue mark pass, so
        // that the measured 300 frames hold just the idle dialog.
        kit.Cut.Host.Step(120);
        Assert.Equal(0, AllocationProbe.MinOver(() => kit.Cut.Host.Step(300)));
    }
}
