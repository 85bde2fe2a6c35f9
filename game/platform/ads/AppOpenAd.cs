using MergeSquad.Engine.Scenes;

/// <summary>The app-open ad object. The game keeps one beside the others but never shows it.</summary>
public sealed class AppOpenAd : Component
{
}
