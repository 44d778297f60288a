/*
 * Lists the states a Voice can report; a new one starts as Playing.
 */
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Platform.Audio;

public enum VoiceState { Playing, Pausing, Paused, Stopping, Ended }
