using Engine.Input;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Rooms.Helpers;
using Game.Scripts.Windows.Speeches;
using Vellum.Windows;

namespace Game.Tests.Cutscenes;

/// <summary>The dialog window driven as a player does: keys, the mouse, re-set-up while open.</summary>
public sealed class DialogWindowTests
{
    sealed class Kit : IDisposable
    {
        public readonly CutsceneKit Cut = new();
        public readonly SpeakerBalance Hero, Guide;

        public Kit()
        {
            Hero = Core.Balance.speeches.playerSpeaker!;
            Guide = new SpeakerBalance { Name = "Speaker_TestGuide", typeId = SpeakerTypeId.Friend };
            Cut.Host.Step(1);
        }

        public DialogPage Page(SpeakerBalance speaker, SpeakerBalance? listener, string term) =>
            new() { speaker = speaker, listener = listener, textKey = new LocalizationKey(term) };

        public DialogBalance Dialog(string id, params DialogPage[] pages) => new() { Name = id, repeatType = SpeechRepeatType.Never, pages = pages };

        public DialogBalance ThreePages() => Dialog("Dialog_Test",
            Page(Guide, Hero, "dialog.guide.1"), Page(Hero, Guide, "dialog.guide.2"), Page(Guide, null, "dialog.guide.3"));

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
        Assert.NotSame(guideBox, heroBox);
        Assert.False(guideBox.Owner.ActiveSelf);
        kit.Cut.Host.Step(30);
        // The hero speaks from the left, lit; the guide listens on the right, dimmed and pushed aside.
        Assert.Equal(window.leftCharacterView.InitialPosition, window.leftCharacterView.characterImage.RectTransform.AnchoredPosition);
        Assert.Equal(DialogCharacterView.DefaultInactiveColor.R, window.rightCharacterView.characterImage.Color.R, 3);
        Assert.Equal(window.rightCharacterView.InitialPosition + window.rightCharacterView.listenerOffset, window.rightCharacterView.characterImage.RectTransform.AnchoredPosition);

        kit.Click(window.nextPageButton); // the mouse works the same button
        kit.Click(window.nextPageButton);
        Assert.Equal(2, window.CurrentPageIndex);
        Assert.Same(guideBox, window.CurrentMessageView);
        kit.Cut.Host.Step(30);
        // Nobody listens on the last page: the hero's side fades out of sight.
        Assert.Equal(0f, window.leftCharacterView.characterImage.Color.A, 3);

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
        for (int i = 0; i < 4; i++) window.TryShowNextPage();
        Assert.Equal(2, window.CurrentPageIndex);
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
        new SpeechesController().SpeakDialog(kit.Dialog("Dialog_Empty"));
        Assert.True(kit.Cut.Host.RunUntil(() => kit.Closed, 60));
        Assert.Contains(kit.Cut.Errors(), e => e.Contains("No pages in dialog", StringComparison.Ordinal));
    }

    [Fact]
    public void An_open_dialog_allocates_nothing_per_frame_once_its_message_is_typed()
    {
        using var kit = new Kit();
        var window = kit.Open(kit.ThreePages());
        window.TryShowNextPage();
        kit.Cut.Host.Step(120);
        Assert.Equal(0, AllocationProbe.MinOver(() => kit.Cut.Host.Step(300)));
    }
}
