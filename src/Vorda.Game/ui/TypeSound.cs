namespace Vorda.Game.Ui;

/// <summary>Every sound the app knows. A clip's asset name is the identifier's name ("tap").</summary>
public enum TypeSound
{
    sfx_button_click = 0,
    bgm_ingame = 1,
    open_popup = 2,
    close_popup = 3,
    wrong_card = 4,
    deal_card = 5,
    card_to_foundation = 6,
    hint = 7,
    undo = 8,
    winning = 9,
    tap = 10,
    level_up = 11,
    unlock = 12,
    tap_card = 13,
}
