// Analytics names: the member names travel as event names, parameter keys and placement values.
#pragma warning disable CA1050 // these types have no namespace by design

public enum GameEvents
{
    /// <summary>
    /// LogEvent turns the member into text with ToString, so its exact spelling, mixed case and
    /// underscores included, is the event name sent; renaming a member renames its event. The
    /// numeric values follow position, so a member put in the middle shifts those after it.
    /// </summary>
    Launch_first_time, Privacy_popup_shown, Privacy_link_tapped, Privacy_popup_closed, Parents_popup_shown,
    Parents_popup_closed, Home_button_tapped, Skip_button_tapped, game_started, game_completed, category_selected,
    rhyme_started, Parents_cabinet_shown, DeepLinkClicked, youtube_icon, download_initiated, download_completed,
    download_error, interstitial_ads_shown, all_categories, settings_panel_shown, settings_panel_closed,
    search_panel_shown, search_query, search_unsuccessful, feedback_link_tapped, rate_popup_shown, rate_stars,
    Parents_Cabinet_Clicks, Time_Limit, Profile_Edit_Clicks, save_all_changes, music_toggle, delete_profile,
}

public enum Parameters { placement = 0, id = 1, reason = 2, game_category = 3, result = 4, type = 5, time = 6 }

public enum Placements
{
    nestora = 0, numora = 1, runelo = 2, puzzle = 3, tintaro = 4, quelby = 5, motrava = 6, crumbelo = 7, tobrel = 8,
    melvara = 9, petcare = 10, rhymes = 11,
}

/// <summary>
/// ReportCustomEvent sends the member's name as the event type, so these spellings are output too.
/// </summary>
public enum AnalyticsType { Extras = 0, GameData = 1 }
