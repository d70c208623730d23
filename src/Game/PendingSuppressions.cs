using System.Diagnostics.CodeAnalysis;

// The splash's clips are synthesised on a worker from composition on; the splash is built after that worker is
// joined here, so the sound controller starts with its clips. Moves into SplashScene with the scene folder's split.
[assembly: SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Scope = "member",
    Target = "~M:CityFare.Game.Scenes.SplashScene.BuildSound(CityFare.Platform.Engine.Engine)",
    Justification = "Joins the clip synthesis worker before the splash starts.")]
