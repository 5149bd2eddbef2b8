using Vorda.Engine.Core;
using Vorda.Engine.Input;
using Vorda.Game.Config;
using Vorda.Game.Core;
using Vorda.Game.Stage;

namespace Vorda.Game.Ui.Catalogue;

/// <summary>
/// Steps the review popup through the player's unlocked cards in catalogue order: the previous
/// and next controls, and Page Up / Page Down. Locked cards are skipped; the ends wrap around.
/// </summary>
public sealed class ReviewStepper : Component
{
    public PopupReviewMonter? popup;
    public XButton? btnPrevious;
    public XButton? btnNext;

    protected override void OnCreate()
    {
        if (btnPrevious is not null) btnPrevious.OnClicked += _ => Step(-1);
        if (btnNext is not null) btnNext.OnClicked += _ => Step(1);
    }

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.PageDown)) Step(1);
        if (Input.GetKeyDown(Key.PageUp)) Step(-1);
    }

    /// <summary>Shows the next unlocked card after the shown one (or before it, for a negative direction).</summary>
    public void Step(int direction)
    {
        if (popup?.CurrentConfig is not { } shown || ConfigManager.Instance is not { } config || GameModel.Instance is not { profileData: not null } model) return;
        var cards = config.MontersConfigManager.ListMonterConfig;
        var at = cards.IndexOf(shown);
        if (at < 0 || cards.Count == 0) return;
        var step = direction < 0 ? cards.Count - 1 : 1;
        for (int i = 1, index = (at + step) % cards.Count; i < cards.Count; i++, index = (index + step) % cards.Count)
        {
            if (!model.IsCardUnlocked(cards[index].Id)) continue;
            popup.ShowPopupMonter(cards[index].Id);
            return;
        }
    }
}
