/*
 * Tracks the client's run: Main sets IsPlaying as it awakes and Exiting when the application
 * quits.
 */
namespace ZanClient.Define;

public enum AppState
{
    None = 0,
    IsPlaying = 1,
    Exiting = 2,
}
