namespace Pelloro;

/// <summary>
/// The fire of one obstacle, ball or basket: it catches fire after enough hot contact steps, burns for its
/// burn time and dissolves, or is put out by water and heals back. Every change asks the game core first, which
/// records it for hints. The fire effect is made the first time the object catches fire and lives as long as this
/// component is on.
/// </summary>
public class FlamableScript : Behaviour, IContactHandler
{
    public List<FlamablePartScript> flamables = new();
    public FireState fireState;
    public int ignition;
    public int ignitionTime = 50;
    public int burnTime = 180;
    public int healTime = 300;
    public bool essential;
    public bool combustible = true;

    private bool _paused;
    private FireParty? _fp;

    /// <summary>The fire effect, once the object has caught fire.</summary>
    public FireParty? FireEffect => _fp;

    /// <summary>One hot contact step; enough of them set the object alight. Burnt objects cannot be touched off.</summary>
    public void Ignite()
    {
        if (fireState is FireState.dissolving or FireState.dissolved)
            return;
        ignition++;
        if (ignition >= ignitionTime)
            FireOn();
    }

    /// <summary>
    /// Catches fire, going on from the present burn. Ignored while the object burns or is burnt: a replayed or
    /// repeated ignition must not restart a fire or bring a burnt-out object back (and lose its ball twice).
    /// </summary>
    public void FireOn()
    {
        if (fireState is FireState.burning or FireState.dissolving or FireState.dissolved)
            return;
        CatchFire();
    }

    public void FireOff()
    {
        if (fireState != FireState.burning)
            return;
        if (GameManager.instance is { } game && !game.TriggerFireOff(this))
            return;
        ignition = 0;
        _fp?.FireOff();
        fireState = FireState.healing;
    }

    public void FireDone()
    {
        if (fireState != FireState.burning)
            return;
        if (GameManager.instance is { } game && !game.TriggerFireDone(this))
            return;
        _fp?.Dissolve();
        fireState = FireState.dissolving;
        if (essential)
            GameManager.instance?.BallIsLost(true);
    }

    // A template may start an object burning; its fire is lit when it starts.
    protected override void OnStart()
    {
        if (fireState == FireState.burning)
            CatchFire();
    }

    protected override void OnPhysicsStep()
    {
        bool pause = GameManager.instance is { } game && (game.isShowingSolution || (game.isRecordingSolution && game.physicsPaused));
        if (pause == _paused)
            return;
        _paused = pause;
        if (pause)
            _fp?.Pause();
        else
            _fp?.Resume();
    }

    protected override void OnDisable()
    {
        if (_fp is null)
            return;
        _fp.StopFire();
        SceneObject.Destroy(_fp.SceneObject);
        _fp = null;
    }

    // An obstacle passes fire on through its contacts; balls and baskets only catch it from obstacles.
    public void OnContactEnter(Contact contact) => TestFire(contact);

    public void OnContactStay(Contact contact) => TestFire(contact);

    private void TestFire(Contact contact)
    {
        if (GetComponent<ObstacleScript>() is { } obstacle)
            obstacle.TestFire(contact.Collider);
    }

    private void CatchFire()
    {
        if (GameManager.instance is { } game && !game.TriggerFireOn(this))
            return;
        fireState = FireState.burning;
        if (_fp is null)
        {
            var effect = PrefabManager.instance?.getPrefab("FireParty") is { } template
                ? SceneObject.Instantiate(template)
                : new SceneObject("FireParty");
            _fp = effect.GetComponent<FireParty>() ?? effect.AddComponent<FireParty>();
            _fp.Init(flamables, this);
            _fp.burnTime = burnTime;
            _fp.healTime = healTime;
        }
        _fp.FireOn();
    }
}
