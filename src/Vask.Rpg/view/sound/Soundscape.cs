using Vask.Engine.Content;

namespace Vask.Rpg;

/// <summary>
/// Which cue the game plays for what: steps by surface, blows by kind, shots by shell, creature
/// voices, interface sounds, ambience by lighting area and near water, and the music.
/// </summary>
[ContentType]
public sealed class Soundscape : Asset
{
    public const string DefaultName = "Audio/Soundscape";

    public SoundCueTable Cues = null!;

    public string StepGrass = "";
    public string StepStone = "";
    public string StepWater = "";

    /// <summary>Ground whose normal's y is below this counts as stone, whatever it is.</summary>
    public float StoneSlopeY = 0.75f;

    /// <summary>Metres walked per footstep at full speed, for a unit without a voice of its own.</summary>
    public float Stride = 1.4f;

    public string Swim = "";

    /// <summary>Metres swum per stroke.</summary>
    public float SwimStroke = 1.4f;

    public string Splash = "";
    public string Jump = "";
    public string Land = "";

    public string SwingOneHand = "";
    public string SwingTwoHand = "";
    public string Kick = "";
    public string Fist = "";
    public string HitFlesh = "";
    public string HitArmour = "";
    public string FatalHit = "";

    /// <summary>A target whose cutting, crushing and stabbing protections add up to this or more is struck on armour.</summary>
    public float ArmourProtection = 3f;

    /// <summary>A blow that reaches no unit and strikes a surface; chosen like the impact effects.</summary>
    public SurfaceSound[] MissSurfaces = [];
    public string MissDefault = "";

    public string BowDraw = "";
    public string CrossbowDraw = "";

    public ShellSound[] Shells = [];

    /// <summary>For a shell not listed.</summary>
    public ShellSound DefaultShell = new();

    public SurfaceSound[] ArrowSurfaces = [];
    public string ArrowSurfaceDefault = "";

    public UnitVoice[] UnitVoices = [];

    public string PickUp = "";
    public string Equip = "";
    public string Unequip = "";
    public string InventoryOpen = "";
    public string InventoryClose = "";
    public string UiHover = "";
    public string UiClick = "";
    public string DeathSting = "";

    public AmbienceZone[] Ambience = [];

    /// <summary>Seconds of the cross-fade between ambiences.</summary>
    public float AmbienceFade = 2.5f;

    public string Water = "";
    public float WaterVolume = 0.8f;

    /// <summary>Water is heard from this many metres of its shore.</summary>
    public float WaterHearing = 14f;

    public string MenuMusic = "";
    public string ExplorationMusic = "";

    /// <summary>Laid over the exploration theme while a creature attacks the player; in step with it.</summary>
    public string FightLayer = "";

    public float MusicFade = 3f;
    public float FightFadeIn = 1.5f;
    public float FightFadeOut = 4f;

    /// <summary>The fight layer stays this many seconds after the last attacker gives up.</summary>
    public float FightHoldSeconds = 4f;

    public static Soundscape I => Assets.Load<Soundscape>(DefaultName);

    /// <summary>The cue of the first entry of the tag that admits the slope, else <paramref name="fallback"/>.</summary>
    public static string SurfaceCue(SurfaceSound[] table, string fallback, string tag, float normalY)
    {
        foreach (var entry in table)
        {
            if (string.Equals(entry.Tag, tag, StringComparison.Ordinal) && entry.MinYNormal >= normalY)
            {
                return string.IsNullOrEmpty(entry.Cue) ? fallback : entry.Cue;
            }
        }

        return fallback;
    }

    public ShellSound ShellOf(WeaponEquipConfig? shell)
    {
        foreach (var entry in Shells)
        {
            if (ReferenceEquals(entry.Shell, shell))
            {
                return entry;
            }
        }

        return DefaultShell;
    }

    public UnitVoice? VoiceOf(UnitConfig unit)
    {
        foreach (var entry in UnitVoices)
        {
            if (ReferenceEquals(entry.Unit, unit))
            {
                return entry;
            }
        }

        return null;
    }

    public AmbienceZone? AmbienceOf(LightingAreaTypes type)
    {
        foreach (var entry in Ambience)
        {
            if (entry.AreaType == type)
            {
                return entry;
            }
        }

        return null;
    }
}
