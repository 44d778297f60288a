namespace Tavrin.Platform.Diagnostics;

/// <summary>The parts of a frame that are timed, in the order they run.</summary>
public enum FramePhase { SceneLoad, Pointer, Start, Update, Services, Routines, Destroy, ScenePrepare, DrawList, Paint }
