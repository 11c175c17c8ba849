using Game.Core.Installers;

namespace Game.Net.LoginScene;

/// <summary>The login scene's screen templates, given to the screen-template registry before it is installed.</summary>
public static class LoginSceneTemplates
{
    public static void Register(ScreenTemplateRegistry r)
    {
        r.Add(InjectedObjectID.LoginPage, "UI/LoginPage/LoginPage", LoginPage.Build);
        r.Add(InjectedObjectID.AnnouncementPopup, "UI/LoginPage/AnnouncementPopup", AnnouncementPopup.Build);
        r.Add(InjectedObjectID.ServerSelectPopup, "UI/LoginPage/ServerSelectPopup", ServerSelectPopup.Build);
        r.Add(InjectedObjectID.LoginDownloadPopup, "UI/LoginPage/LoginDownloadPopup", LoginDownloadPopup.Build);
    }
}
