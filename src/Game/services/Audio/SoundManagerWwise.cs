using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Audio;

namespace Tavrin.Services;

/// <summary>
/// The one sound object of the run (the first created wins and survives scene loads): the table of sound
/// event names every caller posts, the switch and parameter names, the music by place, and suspend/wake
/// with the application.
/// </summary>
public class SoundManagerWwise : AudioMaster
{
    static readonly Platform.HostLocal<SoundManagerWwise?> instancePerHost = new(() => default);
    static ref SoundManagerWwise? instance => ref instancePerHost.Value;

    /// <summary>The live sound manager, null before the scene that carries it has loaded.</summary>
    public static SoundManagerWwise? Instance => instance.IsAlive() ? instance : null;

    // Sound event names. Several share a text; "Flask_Plug_In " really ends with a blank.
    public static readonly string play_level_music = "Play_Music";
    public static readonly string stop_level_music = "Stop_Music";
    public static readonly string play_ambience = "Ambiance";
    public static readonly string play_fill_glass = "Pour_Liquid_Loop";
    public static readonly string stop_fill_glass = "Stop_Pour_Liquid_Loop";
    public static readonly string footstep = "Footstep";
    public static readonly string garbage_monster_close = "Monster_Close_Mouth";
    public static readonly string garbage_monster_open = "Monster_Open_Mouth";
    public static readonly string garbage_monster_eat = "Monster_Eat";
    public static readonly string ingredient_put = "Ingredient_Taken";
    public static readonly string ingredient_taken = "Ingredient_Taken";
    public static readonly string set_plate = "Set_Plate";
    public static readonly string burnt_alert = "Burn_Alert";
    public static readonly string meat_cook = "Meat_Cook";
    public static readonly string stop_meat_burnt = "Stop_Meat_Burnt";
    public static readonly string stop_meat_cook = "Stop_Meat_Cook";
    public static readonly string food_ready = "Order_Ready";
    public static readonly string flask_crackle = "Fire_Crackle";
    public static readonly string cauldron_boil = "Flask_Boil";
    public static readonly string flask_in_hand = "Flask_In_Hand";
    public static readonly string flask_on_table = "Flask_On_Table";
    public static readonly string flask_plug_in = "Flask_Plug_In ";
    public static readonly string flask_plug_out = "Flask_Plug_Out";
    public static readonly string ingredient_put_in_flask = "Ingredient_Put_In_Flask";
    public static readonly string ui_button_back = "UI_Back_Button";
    public static readonly string ui_button_confirm = "UI_Button_Click";
    public static readonly string ui_button_error = "UI_Button_Error";
    public static readonly string ui_button_pressed = "UI_Button_Click";
    public static readonly string ui_screen_slide = "UI_Screen_Slide";
    public static readonly string ui_applause = "UI_Crowd_Cheer";
    public static readonly string ui_chain_locked = "Level_Locked";
    public static readonly string ui_chain_unlocked = "UI_Level_Unlock";
    public static readonly string level_up = "Level_Up";
    public static readonly string ui_coin_collected = "Coin_Take";
    public static readonly string ui_coin_spent = "Coin_Spent";
    public static readonly string coin_calculation = "Coin_Calculate_Loop";
    public static readonly string end_coin_calculation = "Coin_Calculate_End";
    public static readonly string diamond_earn = "Diamond_Earnt";
    public static readonly string diamond_spent = "Diamond_Spent";
    public static readonly string ticket_win = "UI_Ticket_Earnt";
    public static readonly string ticket_spend = "UI_Ticket_Spent";
    public static readonly string order_ready = "Ready_To_Order";
    public static readonly string play_human_reaction = "Character_Vocal";
    public static readonly string star_sound = "UI_Egg_Badge";
    public static readonly string fire = "Fire";
    public static readonly string rain = "Rain";
    public static readonly string fry_food = "Fry_Food";
    public static readonly string pide_plate = "Pita_Cook";
    public static readonly string pide_cook = "Pita_Set_Plate";
    public static readonly string shovel_in = "Shovel_In";
    public static readonly string shovel_out = "Shovel_Out";
    public static readonly string stop_fire = "Stop_Fire";
    public static readonly string roll = "Durum";
    public static readonly string tap_cut = "Crystal_Tap";
    public static readonly string other_veggie = "OtherVeggie";
    public static readonly string coin_taken = "Coin_Taken";
    public static readonly string coin_collect_anim = "Coin_Take";
    public static readonly string pour_coffee = "Coffee_Pour";
    /// <summary>Prefix of the intro voices: "Intro_01", "Intro_02", ...</summary>
    public static readonly string story_prefix = "Intro";
    public static readonly string story_stop = "Stop_Intro";
    public static readonly string MG_Applause = "MG_Applause";
    public static readonly string MG_Ambiance = "MG_Ambiance";
    public static readonly string MG_Catapult_Stretch = "MG_Catapult_Stretch";
    public static readonly string MG_Catapult_Shot = "MG_Catapult_Shot";
    public static readonly string MG_FoodNearMiss = "MG_FoodNearMiss";
    public static readonly string MG_FoodOnFloor = "MG_FoodOnFloor";
    public static readonly string MG_CreatureEat = "MG_CreatureEat";
    public static readonly string MG_GlassClink = "MG_GlassClink";

    // Switch groups and their states, and the real-time parameters.
    public const string LevelSwitch = "Level";
    public const string CharacterSwitch = "Character";
    public const string MoodSwitch = "Mood";
    public const string EggNumberSwitch = "EggNumber";
    public const string MusicVolumeParameter = "MX_Volume";
    public const string SfxVolumeParameter = "SFX_Volume";
    public const string UiVolumeParameter = "UI_Volume";
    public const string GameOrMenuParameter = "Game_Or_Menu";
    public const string TimePassedParameter = "Time_Passed";
    public const string DefaultCharacter = "Female";

    /// <summary>Music of the place by index: 0 is the main menu, 1 to 7 the first seven maps.</summary>
    public static readonly IReadOnlyList<string> LevelStates =
        new[] { "MainMenu", "Valley", "Winter", "Blacksmith", "Library", "Cavern", "Swamp", "Nature" };

    public static readonly IReadOnlyList<string> MoodStates = new[] { "Happy", "Annoyed", "Angry" };

    /// <summary>Set on a copy that found a live manager; it removes itself at the end of the frame.</summary>
    [RuntimeOnly] public bool isDuplicate;

    protected internal override void Awake()
    {
        if (Instance != null && !ReferenceEquals(Instance, this))
        {
            isDuplicate = true;
            GameObject.Destroy(GameObject);
        }
        else
        {
            instance = this;
            GameObject.DontDestroyOnLoad(GameObject);
        }

        // A copy also sets its defaults on its own object before it goes.
        LoadBank();
        SwitchTheAudio(0);
        SwitchTheGender(DefaultCharacter);
        SwitchTheStatus(0);

        if (isDuplicate) return;
        SoundVolumes.ApplySaved(this);
        if (DeveloperSwitches.IsOn(o => o.EnableDemoMode))
        {
            SetMusicLvl(0f);
            SetSfxLvl(0f);
        }
    }

    protected internal override void OnDestroy() => Singleton.Release(ref instance, this);

    // Suspended in the background; woken when the application comes back, whichever signal comes first
    // (a resume from pause without a focus event must not leave the game silent).
    protected internal override void OnPause(bool paused)
    {
        if (isDuplicate) return;
        if (paused) AudioMiddleware.Engine.Suspend();
        else AudioMiddleware.Engine.WakeUp();
    }

    protected internal override void OnFocus(bool hasFocus)
    {
        if (isDuplicate || !hasFocus) return;
        AudioMiddleware.Engine.WakeUp();
    }

    public void SetMusicLvl(float musicLvl) => ChangeRTPCValue(MusicVolumeParameter, musicLvl * 100f);

    /// <summary>Effects and the interface share one setting.</summary>
    public void SetSfxLvl(float sfxLvl)
    {
        ChangeRTPCValue(SfxVolumeParameter, sfxLvl * 100f);
        ChangeRTPCValue(UiVolumeParameter, sfxLvl * 100f);
    }

    /// <summary>Switches the music of the place; an index outside the table changes nothing.</summary>
    public void SwitchTheAudio(int switchId)
    {
        if (switchId < 0 || switchId >= LevelStates.Count) return;
        AudioMiddleware.Engine.SetSwitch(LevelSwitch, LevelStates[switchId], GameObject);
    }

    public void SwitchTheGender(string gender) => AudioMiddleware.Engine.SetSwitch(CharacterSwitch, gender, GameObject);

    public void SwitchTheStatus(int statusId)
    {
        if (statusId < 0 || statusId >= MoodStates.Count) return;
        AudioMiddleware.Engine.SetSwitch(MoodSwitch, MoodStates[statusId], GameObject);
    }

    public void ChangeTimePassedValue(float value) => ChangeRTPCValue(TimePassedParameter, value);

    public void ChangeStarValue(string value) => AudioMiddleware.Engine.SetSwitch(EggNumberSwitch, value, GameObject);

    public void SetGameOrMenuForLevelMusic(float soundLvl) => ChangeRTPCValue(GameOrMenuParameter, soundLvl);

    /// <summary>
    /// The music place of a map: maps 1 to 7 have their own; later maps reuse the seven in turn
    /// (map 8 sounds like map 1), so no kitchen inherits the main menu's music. 0 stays the main menu.
    /// </summary>
    public static int MusicPlaceOf(int mapId)
    {
        if (mapId < LevelStates.Count) return mapId;
        var places = LevelStates.Count - 1;
        return (mapId - 1) % places + 1;
    }

    /// <summary>Restarts the music for a place (0 main menu, otherwise a map number).</summary>
    public void PlayLevelMusic(int switchID)
    {
        var m = Instance ?? this;
        m.StopEvent(play_level_music, 0, m.GameObject);
        m.SwitchTheAudio(MusicPlaceOf(switchID));
        m.PlayEvent(play_level_music, m.GameObject);
    }

    /// <summary>A level is running on the map: its music plus the kitchen ambience.</summary>
    public void PlayAmbienceMusic(int mapID)
    {
        var m = Instance ?? this;
        m.StopEvent(play_ambience, 0, m.GameObject);
        m.PlayLevelMusic(mapID);
        m.PlayEvent(play_ambience, m.GameObject);
        m.SetGameOrMenuForLevelMusic(0f);
    }

    /// <summary>The map scene shows its menus: the map's music without the ambience.</summary>
    public void PauseAmbienceMusic(int mapID)
    {
        var m = Instance ?? this;
        m.StopEvent(play_level_music, 0, m.GameObject);
        m.StopEvent(play_ambience, 0, m.GameObject);
        m.SwitchTheAudio(MusicPlaceOf(mapID));
        m.PlayEvent(play_level_music, m.GameObject);
        m.SetGameOrMenuForLevelMusic(100f);
    }

    /// <summary>Posts the intro voice of a picture ("Intro_01" for 1) on the given object.</summary>
    public void PlayStorySound(int index, GameObject gameObj) =>
        PlayEvent(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_{1:D2}", story_prefix, index), gameObj);
}
