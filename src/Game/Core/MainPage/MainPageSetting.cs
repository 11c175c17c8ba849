namespace Game.Core.MainPage;

public static class MainPageSetting
{
    /// <summary>Preference keys of the home screen.</summary>
    public static class PlayerPrefsData
    {
        /// <summary>The character chosen for the home screen.</summary>
        public const string MainPageHeroKey = "MainPageHeroSelected";
        /// <summary>The home screen's zoom setting.</summary>
        public const string MainPageZoomKey = "MainPageZoomSetting";
    }
}
