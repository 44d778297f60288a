using System.Collections;
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Particles;

namespace Tavrin.Services;

/// <summary>
/// The particle hub of a scene: its children are the scene's particle systems. Plays copies of them at
/// given places (at once, or parked until the next level start), stops them when the level resets, and
/// flies a coin from a point to a counter. The latest hub created is the instance.
/// </summary>
public class ParticleManager : Component
{
    public const string InGameParticlesName = "InGameParticles";
    /// <summary>How long a landed coin lingers before it is removed.</summary>
    public const float CoinRemoveDelay = 2f;
    /// <summary>The shortest coin flight, so an odd duration never makes it vanish at once.</summary>
    public const float MinCoinFlight = 0.1f;

    static readonly Platform.HostLocal<ParticleManager?> instancePerHost = new(() => default);
    static ref ParticleManager? instance => ref instancePerHost.Value;

    public static ParticleManager? Instance => instance.IsAlive() ? instance : null;

    [RuntimeOnly] public ParticleSystem? unlockAnimation;
    [RuntimeOnly] public List<ParticleSystem> listOfParticles = new();
    public string starShineString = "StarShine";
    public string confettiString = "Confetti";
    public string coinCollectString = "CoinCollect";
    ParticleSystem? starShineParticle, confettiParticle, coinCollectParticle;
    [RuntimeOnly] public GameObject? inGameParticles;

    public ParticleSystem? StarShineParticle { get => starShineParticle; set => starShineParticle = value; }
    public ParticleSystem? ConfettiParticle => confettiParticle;
    public ParticleSystem? CoinCollectParticle => coinCollectParticle;

    protected internal override void Awake()
    {
        Singleton.LatestWins(ref instance, this);
        unlockAnimation = GetComponentInChildren<ParticleSystem>();
        listOfParticles = new List<ParticleSystem>();
        inGameParticles = Transform.Find(InGameParticlesName)?.GameObject;
    }

    protected internal override void Start()
    {
        listOfParticles.AddRange(GetComponentsInChildren<ParticleSystem>());
        SetParticleNames();
    }

    protected internal override void OnDestroy() => Singleton.Release(ref instance, this);

    public ParticleSystem? GetParticleByName(string particleName) =>
        listOfParticles.FirstOrDefault(p => p.IsAlive() && p.Name == particleName);

    public void SetParticleNames()
    {
        starShineParticle = GetParticleByName(starShineString);
        confettiParticle = GetParticleByName(confettiString);
        coinCollectParticle = GetParticleByName(coinCollectString);
    }

    /// <summary>Plays a system; with destroyIt its object goes once its cycle and last particles are over.</summary>
    public void PlayTheParticle(ParticleSystem? particleSys, bool destroyIt)
    {
        if (particleSys == null || particleSys.IsDestroyed) return;
        particleSys.Play();
        if (destroyIt) RemoveLater(particleSys, particleSys.Duration + particleSys.StartLifetime);
    }

    /// <summary>A copy of the template under the hub at a world position, played at once.</summary>
    public ParticleSystem? CreateTheAnimation(ParticleSystem? particleToCreate, Vector3 positionOfTheParticle, bool destroyIt)
    {
        var copy = Copy(particleToCreate, Transform, positionOfTheParticle);
        PlayTheParticle(copy, destroyIt);
        return copy;
    }

    /// <summary>A copy parked under "InGameParticles"; it plays at the next level start.</summary>
    public ParticleSystem? CreateInGameAnimation(ParticleSystem? particleToCreate, Vector3 positionOfTheParticle)
    {
        var copy = Copy(particleToCreate, (inGameParticles ?? GameObject).Transform, positionOfTheParticle);
        if (copy != null)
        {
            copy.Stop();
            copy.Clear();
        }
        return copy;
    }

    /// <summary>Level start: plays the parked copies, each removed when done.</summary>
    public void StartAllAnimations()
    {
        if (!inGameParticles.IsAlive()) return;
        foreach (var p in inGameParticles!.GetComponentsInChildren<ParticleSystem>()) PlayTheParticle(p, true);
    }

    /// <summary>Level reset: stops every system under the hub but the first.</summary>
    public void StopAllAnimations()
    {
        var all = GetComponentsInChildren<ParticleSystem>();
        for (var i = 1; i < all.Length; i++) all[i].Stop();
    }

    /// <summary>Flight time of a coin: 1 − cos(overTime·π/2) seconds (3 gives 1 s).</summary>
    public static float CoinFlightSeconds(float overTime) =>
        Math.Max(MinCoinFlight, 1f - MathF.Cos(overTime * MathF.PI * 0.5f));

    /// <summary>
    /// Flies a coin copy from start to end along a curve that sags in the middle; run it on the hub.
    /// Positions follow the time since the start, so the coin lands on the end whatever the frame rate.
    /// </summary>
    public IEnumerator MoveCoinObject(Vector3 startPos, Vector3 endPos, float overTime)
    {
        SoundManagerWwise.Instance?.PlayEvent(SoundManagerWwise.coin_collect_anim);
        var coin = Copy(coinCollectParticle, Transform, startPos);
        if (coin == null) yield break;
        coin.Play();
        var t0 = GameTime.Elapsed;
        var flight = CoinFlightSeconds(overTime);
        var bend = new Vector3(0f, -1f, 0f);
        while (GameTime.Elapsed < t0 + flight)
        {
            if (coin.IsDestroyed) yield break;
            var a = Math.Clamp(MathF.Sin((float)((GameTime.Elapsed - t0) / flight) * MathF.PI * 0.5f), 0f, 1f);
            coin.Transform.Position = startPos + (endPos - startPos) * a + bend * MathF.Sin(a * MathF.PI);
            yield return null;
        }
        if (coin.IsDestroyed) yield break;
        coin.Transform.Position = endPos;
        coin.Stop();
        RemoveLater(coin, CoinRemoveDelay);
    }

    static ParticleSystem? Copy(ParticleSystem? template, Transform parent, Vector3 worldPosition)
    {
        if (template == null || template.IsDestroyed) return null;
        var copy = GameObject.Instantiate(template, parent);
        copy.Transform.Position = worldPosition;
        return copy;
    }

    // The copy times its own removal, so it goes even if the hub is busy or gone.
    static void RemoveLater(ParticleSystem system, float seconds)
    {
        if (!system.GameObject.ActiveInHierarchy)
        {
            GameObject.Destroy(system.GameObject);
            return;
        }
        system.StartRoutine(RemoveAfter(system.GameObject, seconds));
    }

    static IEnumerator RemoveAfter(GameObject target, float seconds)
    {
        yield return Wait.Seconds(seconds);
        GameObject.Destroy(target);
    }
}
