/*
 * Gives each event name one constant whose text equals its identifier, so code that logs through
 * AnalyticsSdk.LogEvent shares a single spelling and a typing slip fails to compile. The constants
 * do nothing by themselves; an event is recorded only when code passes one on. The All array
 * repeats them by hand in declaration order, so a new constant must be added there as well or a
 * loop over All misses it. Its readonly protects the reference, not the elements.
 */
namespace Skyline.Game.Monetisation;

/// Every analytics event the game logs, by its exact name. Each is a name only, logged at the moment of the action.
public static class AnalyticsEvents
{
    /// <summary>
    /// AnalyticsCustomScript logs this after its first-frame dependency check, and only when the
    /// status is Available. The "game_start" of AnalyticsEventsCustom is a different text.
    /// </summary>
    public const string Game_Started = "Game_Started";
    /// <summary>
    /// Not equal to SCREEN_MAIN of AnalyticsEventsCustom, which is the same words in lower case;
    /// string comparison in C# is case-sensitive.
    /// </summary>
    public const string User_Entered_MainMenu = "User_Entered_MainMenu";
    public const string User_Clicked_Start_MM = "User_Clicked_Start_MM";
    public const string User_Clicked_RateUs_MM = "User_Clicked_RateUs_MM";
    public const string User_Clicked_MoreGames_MM = "User_Clicked_MoreGames_MM";
    public const string User_Clicked_PrivacyPolicy_MM = "User_Clicked_PrivacyPolicy_MM";
    public const string User_Entered_GamePlay = "User_Entered_GamePlay";
    public const string User_Clicked_Restart_GP = "User_Clicked_Restart_GP";
    public const string User_Clicked_Pause_GP = "User_Clicked_Pause_GP";
    public const string User_Clicked_Resume_GP = "User_Clicked_Resume_GP";
    public const string User_Clicked_Home_GP = "User_Clicked_Home_GP";
    public const string User_Clicked_GP_Map = "User_Clicked_GP_Map";
    public const string User_Closed_GP_Map = "User_Closed_GP_Map";
    public const string User_Clicked_GP_Map_CasinoBtn = "User_Clicked_GP_Map_CasinoBtn";
    public const string User_Clicked_GP_Map_BarberShopBtn = "User_Clicked_GP_Map_BarberShopBtn";
    public const string User_Clicked_GP_Map_Save_Girl_Mission = "User_Clicked_GP_Map_Save_Girl_Mission";
    public const string User_Clicked_GP_Map_Bank = "User_Clicked_GP_Map_Bank";
    public const string User_Clicked_GP_Map_PhoneCall = "User_Clicked_GP_Map_PhoneCall";
    /// <summary>
    /// Three casino names are easily confused: this one, User_Clicked_GP_Map_CasinoBtn and
    /// User_Clicked_Enter_CasinoBtn. The compiler accepts any of them, so check the suffix when
    /// logging.
    /// </summary>
    public const string User_Clicked_Enter_CasinoBtn_Map = "User_Clicked_Enter_CasinoBtn_Map";
    public const string User_Clicked_Enter_BarberShopBtn_Map = "User_Clicked_Enter_BarberShopBtn_Map";
    /// <summary>
    /// Each way of failing has its own name, because the event carries no value that could tell the
    /// cause.
    /// </summary>
    public const string Game_Failed_User_Got_Busted = "Game_Failed_User_Got_Busted";
    public const string Game_Failed_User_Died = "Game_Failed_User_Died";
    public const string User_Clicked_Enter_BarberShopBtn = "User_Clicked_Enter_BarberShopBtn";
    public const string User_Clicked_Enter_BankBtn = "User_Clicked_Enter_BankBtn";
    public const string User_Clicked_Enter_CasinoBtn = "User_Clicked_Enter_CasinoBtn";
    public const string User_Clicked_Exit_From_BarberShop = "User_Clicked_Exit_From_BarberShop";
    public const string User_Clicked_Exit_From_Casino = "User_Clicked_Exit_From_Casino";
    public const string User_Clicked_Exit_From_Bank = "User_Clicked_Exit_From_Bank";
    public const string User_Clicked_Enter_Dance_Casino = "User_Clicked_Enter_Dance_Casino";
    public const string User_Clicked_Enter_Bar_Casino = "User_Clicked_Enter_Bar_Casino";
    public const string User_Opened_Weapon_Selection_GP = "User_Opened_Weapon_Selection_GP";
    public const string User_Closed_Weapon_Selection_GP = "User_Closed_Weapon_Selection_GP";
    /// <summary>
    /// The small s in "selected" is part of the logged text; changing it would produce a different
    /// event name from the one already in use.
    /// </summary>
    public const string User_selected_New_Weapon_GP = "User_selected_New_Weapon_GP";
    public const string User_Clicked_Reload_Weapon_To_Watch_Ad_GP = "User_Clicked_Reload_Weapon_To_Watch_Ad_GP";

    /// All of them, in the order of the event table.
    public static readonly string[] All =
    [
        Game_Started, User_Entered_MainMenu, User_Clicked_Start_MM, User_Clicked_RateUs_MM, User_Clicked_MoreGames_MM,
        User_Clicked_PrivacyPolicy_MM, User_Entered_GamePlay, User_Clicked_Restart_GP, User_Clicked_Pause_GP,
        User_Clicked_Resume_GP, User_Clicked_Home_GP, User_Clicked_GP_Map, User_Closed_GP_Map, User_Clicked_GP_Map_CasinoBtn,
        User_Clicked_GP_Map_BarberShopBtn, User_Clicked_GP_Map_Save_Girl_Mission, User_Clicked_GP_Map_Bank,
        User_Clicked_GP_Map_PhoneCall, User_Clicked_Enter_CasinoBtn_Map, User_Clicked_Enter_BarberShopBtn_Map,
        Game_Failed_User_Got_Busted, Game_Failed_User_Died, User_Clicked_Enter_BarberShopBtn, User_Clicked_Enter_BankBtn,
        User_Clicked_Enter_CasinoBtn, User_Clicked_Exit_From_BarberShop, User_Clicked_Exit_From_Casino,
        User_Clicked_Exit_From_Bank, User_Clicked_Enter_Dance_Casino, User_Clicked_Enter_Bar_Casino,
        User_Opened_Weapon_Selection_GP, User_Closed_Weapon_Selection_GP, User_selected_New_Weapon_GP,
        User_Clicked_Reload_Weapon_To_Watch_Ad_GP,
    ];
}
