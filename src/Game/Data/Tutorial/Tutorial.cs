/*
 * Gives TutorManager and ProcessLockManager their tutorial steps, sections and small result
 * records. Newbie steps are saved by member name through the step machine, so renaming one changes
 * the key sent; clan-tower steps are saved by number as TutorStepData entries. A section counts as
 * complete once its final step is reached, so a step added at the end moves that test.
 */
namespace Game.Data.Tutorial;

/// <summary>The newbie tutorial's steps in order; the names are what the server stores as finished.</summary>
public enum TutorNewbieStep
{
    Msg_Avg1_0 = 0,
    Msg_Avg1_1 = 1,
    Msg_Avg1_2 = 2,
    Msg_Avg1_3 = 3,
    Msg_Avg2 = 4,
    Tutorial_Battle = 5,
    Msg_Avg3 = 6,
    Msg_Avg4 = 7,
    Player_Enter_Name = 8,
    Msg_Avg5 = 9,
    Stage_1_1 = 10,
    Msg_Avg6 = 11,
    Stage_1_2 = 12,
    Msg_Avg7 = 13,
    Stage_1_3 = 14,
    Msg_Avg8 = 15,
    Msg_Main_Page = 16,
    Msg_Gacha_Intro = 17,
    Msg_Gacha_First_Draw = 18,
    Gacha_Result_Point_Back = 19,
    Gacha_Result_Point_Back_To_Main_Page = 20,
    Msg_Avg9 = 21,
    Msg_Main_Page2 = 22,
    Msg_Team_Edit_Press_Hero_Cell = 23,
    Msg_Team_Edit_Force_Drag_Hero_To_Cell = 24,
    Msg_Team_Edit_Kizuna_Intro = 25,
    Msg_Team_Edit_Hide_BottomList = 26,
    Msg_Avg10 = 27,
    Msg_Team_Edit_Press_Hero_Detail = 28,
    Msg_Hero_Level_Up_Press = 29,
    Msg_Hero_Formation_Level_Up_Press = 30,
    Msg_Hero_Formation_Level_Up_further_msg = 31,
    Player_Enter_Upgrade = 32,
    Msg_Formation_Upgrade_Press = 33,
    Msg_Formation_Upgrade_Exit = 34,
    Msg_Avg11 = 35,
    Msg_Secretary_Intro = 36,
    Msg_Secretary_Illustration_Popup = 37,
    Secretary_Page_Press_Dating = 38,
    Secretary_Page_press_Dating_Chapter1 = 39,
    Secretary_Page_Mini_Game_Press_A_Point = 40,
    Secretary_Page_Mini_Game_Press_B_Point = 41,
    Secretary_Page_Mini_Game_Press_C_Point = 42,
    Secretary_Page_Mini_Game_Press_A_Point_Again = 43,
    Secretary_Page_Mini_Game_Exit = 44,
    Secretary_Page_Dating_Exit = 45,
    Secretary_Page_Exit = 46,
    Msg_Main_Page_To_Stage_Page = 47,
    Stage_Page_Press_Chapter_Reward_Button = 48,
    /// <summary>
    /// IsTutorComplete compares the step machine's current step with this value, so it has to stay
    /// the final step.
    /// </summary>
    Msg_End = 49,
}

public enum TutorSection
{
    Newbie = 0,
    ClanTower = 1,
}

/// <summary>The clan-tower section's steps, by index.</summary>
public enum TutorClanTowerStep
{
    /// <summary>
    /// Saved by CheckFunctionPopupActive when the level has changed and equals the tower's required
    /// level.
    /// </summary>
    NewFunctionUnlock = 0,
    Msg_MainPage = 1,
    Pointer_Flag = 2,
    Pointer_Chapter = 3,
    Msg_TeamEditPage_1 = 4,
    Msg_TeamEditPage_2 = 5,
    Msg_TeamEditPage_3 = 6,
    Msg_TeamEditPage_4 = 7,
    Msg_TeamEditPage_5 = 8,
    Msg_TeamEditPage_6 = 9,
    Msg_TeamEditPage_7 = 10,
    /// <summary>
    /// The section is complete only while this is the last complete entry in save order: saving 0,
    /// 11, then a new 5 makes it incomplete.
    /// </summary>
    Msg_TeamEditPage_8 = 11,
}

/// <summary>One step of a tutorial section and whether it is done.</summary>
public class TutorStepData
{
    /// <summary>
    /// Unique within the clan-tower list, since saving a step again reuses its entry.
    /// </summary>
    public int index;
    /// <summary>
    /// ResetTutorProcess clears this for higher indexes only: going to step 4 keeps 4 and clears 5.
    /// </summary>
    public bool complete;
}

/// <summary>Which of the profile's progress fields differ from a remembered profile.</summary>
public class ProfileUpdateStatus
{
    /// <summary>
    /// Set by plain inequality, so a lower level counts too, as does having no current profile.
    /// </summary>
    public bool levelUpdate;
    public bool vipLevelUpdate;
    public bool chapterUpdate;
    public bool battleIndexUpdate;
}
