using System.Collections;
using System.Numerics;
using Tavrolet.Engine;

namespace Tavrolet.Game;

/// <summary>
/// The player's bird: a tap sets its upward speed; floor and ceiling zones bounce it back; the gap of a
/// pipe pair adds a pipe, a pipe takes a life. The counts go into the labels and the tamper-evident store.
/// </summary>
public sealed class Bird : Component
{
    public float forcejumping;
    public float jumpforcepanelniz;
    public float jumpforceblokniz;
    public float jumpforcepanelverh;
    public float jumpforceblokverh;
    public Rigidbody2D myRigidBody = null!;
    public GameObject Panel_Verh = null!, Blok_Verh = null!, Panel_Niz = null!, Blok_Niz = null!;
    public GameObject TimeTimeScale_0 = null!;
    public Text Counter_Truba = null!;
    public Text Total_Counter_Truba = null!;
    public Text Counter_Life = null!;
    public GameObject Bird_Anime = null!;
    public Text Counter_Bird_Anime = null!;
    public AudioSource Audio_Source = null!;
    public AudioClip? Zvuk_Jump_Bird;
    public AudioClip? Zvuk_Otskoka_Ot_Zemli;
    public AudioClip? Zvuk_Stolknovenie_S_Truba;
    public AudioClip? Zvuk_Proshli_Trubu;

    static readonly YieldInstruction AnimeTick = Wait.RealSeconds(0.5f);

    /// <summary>Runs of the strike animation; one that has ended is handed out again, so a strike allocates nothing.</summary>
    List<StrikeTicks> _strikes = null!;

    protected override void Awake()
    {
        myRigidBody = GetComponent<Rigidbody2D>() ?? throw new InvalidOperationException("the bird has no Rigidbody2D");
        _strikes = new(2) { new StrikeTicks(this) };
    }

    // Switching the bird off ends its routines without a last step: every run is free again.
    protected override void OnDisable()
    {
        for (int i = 0; i < _strikes.Count; i++) _strikes[i].Release();
    }

    // Taps flap whatever the game state; the clock is not looked at.
    protected override void Update()
    {
        if (Scene.Input.PrimaryDown) Jump(forcejumping);
    }

    /// <summary>An impulse that leaves the vertical speed at exactly <paramref name="speed"/> (mass 1).</summary>
    void Jump(float speed) =>
        myRigidBody.AddForce(new Vector2(0, speed - myRigidBody.velocity.Y), ForceMode2D.Impulse);

    public void Sounds_Jump_Bird() => Audio_Source.PlayOneShot(Zvuk_Jump_Bird);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var o = other.gameObject;
        if (o.CompareTag("Panel_Niz"))
        {
            Jump(jumpforcepanelniz);
            Audio_Source.PlayOneShot(Zvuk_Otskoka_Ot_Zemli);
        }
        if (o.CompareTag("Blok_Niz")) Jump(jumpforceblokniz);
        if (o.CompareTag("Panel_Verh")) Jump(jumpforcepanelverh);
        if (o.CompareTag("Blok_Verh")) Jump(jumpforceblokverh);
        if (o.CompareTag("Truba")) PipePassed();
        if (o.CompareTag("Truba_Verh")) PipeStruck();
        if (o.CompareTag("Truba_Niz")) PipeStruck();
    }

    void PipePassed()
    {
        int n = Counter.Int(Counter_Truba) + 1;
        Counter_Truba.SetInt(n);
        PlayerPrefsSafe.SetInt("CounterTruba", n);
        PlayerPrefsSafe.SetInt("CounterTrubaControl", n);
        Audio_Source.PlayOneShot(Zvuk_Proshli_Trubu);
    }

    void PipeStruck()
    {
        int n = Counter.Int(Counter_Life) - 1;
        Counter_Life.SetInt(n);
        PlayerPrefsSafe.SetInt("CounterLife", n);
        PlayerPrefsSafe.SetInt("CounterLifeControl", n);
        Bird_Anime.SetActive(true);
        StartRoutine(BirdAnime());
        Audio_Source.PlayOneShot(Zvuk_Stolknovenie_S_Truba);
    }

    /// <summary>
    /// The strike animation routine: every 0.5 s of real time one tick more in the shared tick label; at three
    /// the animation hides and the label goes back to 0. Strikes in quick succession run side by side, each
    /// with a run of its own; a run whose animation ended is handed out again.
    /// </summary>
    public IEnumerator BirdAnime()
    {
        for (int i = 0; i < _strikes.Count; i++)
            if (_strikes[i].TryTake()) return _strikes[i];
        var more = new StrikeTicks(this);
        more.TryTake();
        _strikes.Add(more);
        return more;
    }

    /// <summary>One run of the strike animation, as a reusable routine.</summary>
    sealed class StrikeTicks(Bird bird) : IEnumerator
    {
        bool _taken, _started;

        public object? Current => AnimeTick;

        public bool TryTake()
        {
            if (_taken) return false;
            _taken = true;
            _started = false;
            return true;
        }

        public void Release() => _taken = false;

        public bool MoveNext()
        {
            if (!_started)
            {
                _started = true;
                return true;
            }
            // Free before the label is read: a label that does not parse ends the run here.
            _taken = false;
            float c = Counter.Float(bird.Counter_Bird_Anime) + 1;
            bird.Counter_Bird_Anime.SetFloat(c);
            if (c < 3)
            {
                _taken = true;
                return true;
            }
            bird.Bird_Anime.SetActive(false);
            bird.Counter_Bird_Anime.SetFloat(0);
            return false;
        }

        public void Reset() => _started = false;
    }
}
