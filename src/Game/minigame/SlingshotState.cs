/*
 * Names the stages of a slingshot shot, with fixed numeric values.
 */
namespace Assets.Scripts;

public enum SlingshotState { Idle = 0, OnSlingshot = 1, UserPulling = 2, SugarFlying = 3 }
