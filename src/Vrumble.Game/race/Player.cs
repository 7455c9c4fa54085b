/*
 * Moves one car and applies everything that happens to it during a race. Lane calls only change
 * the target height and lane number; Update then walks the car there and, on the way, may start a
 * shoving match, which both cars share through the initializer name held by the race controller.
 * Road items and the car's own ability go through one reaction method that picks the effect by
 * tag. Damage is subtracted, then clamped and shown, then checked for a wreck, in that order.
 * Timed effects are coroutines that use their slider as the clock, so refilling a slider prolongs
 * a running effect.
 */
using System.Collections;
using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// One car on the road: its lane and lane changes, the shoving match, hit points, the ability and the
/// effects that road items put on it.
/// </summary>
public class Player : Behaviour
{
    /// <summary>Greatest lean of the car while it changes lane, degrees.</summary>
    public const float LaneTilt = 7f;

    // ----- set by the scene -----
    public bool useInMenu;
    public int startLine = 2;
    public int maxUpLine = 4;
    public int maxDownLine = 1;
    public int currentLine;
    public float returnSpeed = 3f;
    public float movingSpeed = 6f;
    public float pushingSpeed = 4f;
    public float distaceBetweenEffects = 72f;
    public Player? enemy;
    public Slider? lifeBar;
    public Slider? shildDurationBar, magnetDurationBar, oilDurationBar, confusionDurationBar, iceDurationBar;
    public Slider? abilitySlider;
    public GameObject? controlPanel;
    public GameObject? magnetArea;
    public GameObject? ShildNode, MagnetNode, OilNode, ConfusionNode, IceNode;
    public GameObject? abilityObject;
    public Text? purseBonusText;
    public Text? carHPText;
    public Animator? HealAnimation, ExplosionAnimation, ConfusionAnimation;
    public Shild? MaxShild;
    public SpriteRenderer? FullLightShield;
    public Button? abilityButton;
    /// <summary>Shows a lane move the road does not allow.</summary>
    public LaneRefusal? laneRefusal;

    // ----- run state -----
    public float abilityCoundown = 10f;
    /// <summary>
    /// Hit points are kept in units where 1 is shown as 100; see DisplayHP.
    /// </summary>
    public float currentCarHP = 1f, maxCarHP = 1f;
    /// <summary>
    /// A fraction, not a percentage: 0 lets all damage through and 1 lets none. Shields and ice
    /// both write it, and the end of either sets it to 0.
    /// </summary>
    internal float _apsorptionPercent;
    /// <summary>
    /// Kept as fields because their countdowns read them again each second, so an item taken while
    /// the effect runs also sets the speed of the rest.
    /// </summary>
    internal float _shildDuration, _magnetDuration;
    /// <summary>
    /// The height the car is heading for, not where it is. It must change together with
    /// currentLine, one track height per lane, or the lane number and the picture drift apart.
    /// </summary>
    internal float _currentYPos;
    internal bool _gameOver;
    public bool frozen;
    internal Animator? _currentAnimator;
    /// <summary>
    /// Icons in the order they were switched on, each listed once; the row is laid out from this
    /// list.
    /// </summary>
    internal readonly List<GameObject> _activeEffects = new();
    public float currentMovingSpeed;
    public Text? namePlayer;
    /// <summary>
    /// Set when a lane change is accepted and cleared once the car is within 0.1 of its target;
    /// until then further lane changes are ignored.
    /// </summary>
    public bool isMoving;
    public GameObject? lifeBarObject;

    private bool _placed;
    /// <summary>
    /// A displayed value is not below 0 for current hit points, so -1 makes the first call write
    /// the text.
    /// </summary>
    private int _shownHP = -1, _shownMaxHP = -1;

    // The waits hold nothing but their length, so the routines share them instead of making one per step.
    private static readonly WaitForFixedUpdate FixedStep = new();
    private static readonly WaitForSeconds OneSecond = new(1f);

    private static GameController? race => GameController.current;
    /// <summary>
    /// The fallback lets lane moves work where there is no race controller.
    /// </summary>
    private static float tracksHeight => race is { } gc ? gc.tracksHeight : 1.25f;
    private static bool shoving => race is { } gc && gc.grindingInitializer != "";
    /// <summary>
    /// A menu car ignores the controller's state, so its reactions are not cut off by a finished
    /// race.
    /// </summary>
    private bool raceOver => !useInMenu && race is { isGameOver: true };

    protected override void Start()
    {
        _gameOver = false;
        frozen = false;
        currentLine = startLine;
        _apsorptionPercent = 0f;
        _currentAnimator = GetComponent<Animator>();
        // The starting height comes from the scene, so the car must be placed there on the lane
        // given by startLine.
        _currentYPos = transform.position.Y;
        PlaceAtStart();
        currentMovingSpeed = movingSpeed;
    }

    private void PlaceAtStart()
    {
        if (useInMenu || race is not { } gc) return;
        var p = transform.position;
        transform.position = new Vector3(gc.playersStartXPosition, p.Y, p.Z);
    }

    // ----- lanes -----

    public void MoveUp()
    {
        // The refusal is shown only when the edge of the road is the sole obstacle; a car that is
        // busy, shoving or frozen ignores the call silently.
        if (currentLine >= maxUpLine && !shoving && !isMoving && !frozen) laneRefusal?.Show(1);
        if (currentLine >= maxUpLine || shoving || isMoving || frozen) return;
        isMoving = true;
        // Only the goal changes here, and Update does the travelling. From lane 2 with tracks 1.25
        // apart, the lane is 3 at once while the car still has 1.25 to climb.
        currentLine += 1;
        _currentYPos += tracksHeight;
    }

    public void MoveDown()
    {
        if (currentLine <= maxDownLine && !shoving && !isMoving && !frozen) laneRefusal?.Show(-1);
        if (currentLine <= maxDownLine || shoving || isMoving || frozen) return;
        isMoving = true;
        currentLine -= 1;
        _currentYPos -= tracksHeight;
    }

    /// <summary>
    /// Recovers lost ground along the road first, then handles the lane change. A car still more
    /// than 0.1 from its lane leaves early, so the last part runs only for a car that has arrived.
    /// </summary>
    protected override void Update()
    {
        // The race controller sets the resting place during its own start; take it once that has run.
        if (!_placed)
        {
            _placed = true;
            PlaceAtStart();
        }
        var t = transform;
        var p = t.position;
        float dt = Time.deltaTime;
        // A wreck drifts off with its Move; pulling it back would cancel that.
        if (!useInMenu && !_gameOver && race is { } gc && p.X < gc.playersStartXPosition)
            p.X = Mathf.MoveTowards(p.X, gc.playersStartXPosition, returnSpeed * dt);

        // A remainder of up to 0.1 is left as it is. It does not add up over many moves, because
        // each new target is counted from the old target and not from the car's position.
        float d = MathF.Abs(p.Y - _currentYPos);
        if (d > 0.1f)
        {
            int direction = p.Y > _currentYPos ? -1 : 1;
            // Contact is tested once a quarter of the lane is crossed: with tracks 1.25 apart,
            // when less than 0.9375 remains. It is tested again each frame, and the controller's
            // initializer name keeps a match from starting twice.
            if (d < 0.75f * tracksHeight) CheckInfeedWhithDelay(direction);
            p.Y = Mathf.MoveTowards(p.Y, _currentYPos, currentMovingSpeed * dt);
            t.position = p;
            // Lean into the move, easing out as the car arrives.
            float lean = Math.Clamp(MathF.Abs(p.Y - _currentYPos) / (0.5f * tracksHeight), 0f, 1f);
            // The direction is worked out afresh because the contact test may have turned the car
            // back. The lean is full until half a lane remains, then fades: with tracks 1.25 apart
            // and 0.3125 to go, it is 3.5 degrees.
            t.rotation = (p.Y > _currentYPos ? -1 : 1) * LaneTilt * lean;
            return;
        }
        t.position = p;
        isMoving = false;
        t.rotation = 0f;
        // The match ends when the car that is not the initializer settles in its lane; the
        // initializer's own arrival leaves it running. Cars are told apart by object name, so the
        // two names must differ.
        if (race is { } r && r.grindingInitializer != "" && r.grindingInitializer != gameObject.name)
        {
            // Clearing the name also lifts the block on lane changes for both cars.
            r.grindingInitializer = "";
            r.UnGrinding();
            currentMovingSpeed = movingSpeed;
            if (enemy != null) enemy.currentMovingSpeed = movingSpeed;
        }
    }

    /// <summary>Starts a shoving match when this car runs into the other car's lane or out of its reach.</summary>
    public void CheckInfeedWhithDelay(int direction)
    {
        if (race is not { } gc || gc.grindingInitializer != "" || enemy == null) return;
        float th = gc.tracksHeight;
        if (enemy.currentLine == currentLine)
        {
            // This car takes the lane and owns the match; the other car's goal moves one lane on
            // in the same direction. Moving up into lane 3 with the enemy there sends the enemy to
            // lane 4.
            gc.grindingInitializer = gameObject.name;
            enemy.currentLine += direction;
            enemy._currentYPos += th * direction;
            currentMovingSpeed = pushingSpeed;
            enemy.currentMovingSpeed = enemy.pushingSpeed;
        }
        else if ((enemy.currentLine > currentLine && maxUpLine > enemy.maxUpLine)
                 || (enemy.currentLine < currentLine && maxDownLine < enemy.maxDownLine))
        {
            // Here the enemy owns the match. This car's goal goes back one lane, undoing its move,
            // while the enemy's goal shifts one lane in the direction of travel, at a speed raised
            // by a tenth.
            gc.grindingInitializer = enemy.gameObject.name;
            currentLine -= direction;
            _currentYPos -= th * direction;
            enemy.currentLine += direction;
            enemy._currentYPos += th * direction;
            currentMovingSpeed = pushingSpeed;
            enemy.currentMovingSpeed = 1.1f * enemy.pushingSpeed;
        }
        else return;
        gc.Grinding();
    }

    // ----- hit points -----

    public void TakeDamage(float damageAmount)
    {
        float ratio = race?.currentTrackMainParams is { } track ? track.TrackDamageRatio : 1f;
        // With damage 0.2, a track ratio of 1.5 and absorption 0.5, the car loses 0.15, shown as
        // 15 points.
        currentCarHP -= ratio * damageAmount * (1f - _apsorptionPercent);
        // Must come before the wreck check, which reads the life bar that this call updates.
        SetCarHPText();
        CheckGameOver();
    }

    /// <summary>
    /// Throws the car back along the road. In a race Update then brings it forward at returnSpeed,
    /// so a gap of 1.5 at speed 3 is made up in half a second. A wreck is left to its own drift.
    /// </summary>
    public void Gap(float gap)
    {
        if (_gameOver) return;
        var p = transform.position;
        transform.position = new Vector3(p.X - gap, p.Y, p.Z);
    }

    public void SetCarHP(float HP)
    {
        maxCarHP = HP;
        currentCarHP = HP;
        SetCarHPText();
    }

    public void SetCarHPText()
    {
        // Callers add or subtract freely and rely on this clamp, so healing cannot pass the
        // maximum and damage stops at exactly 0.
        currentCarHP = Math.Clamp(currentCarHP, 0f, MathF.Max(0f, maxCarHP));
        if (lifeBar != null) lifeBar.value = maxCarHP > 0f ? currentCarHP / maxCarHP : 0f;
        int hp = DisplayHP(currentCarHP), max = DisplayHP(maxCarHP);
        // The string is rebuilt only when a shown number changes; changes too small to see cost no
        // allocation.
        if (carHPText != null && (hp != _shownHP || max != _shownMaxHP))
        {
            _shownHP = hp;
            _shownMaxHP = max;
            carHPText.text = string.Format("{0}/{1}", hp, max);
        }
    }

    /// <summary>Hit points as shown: ×100, rounded up, so any remainder reads at least 1.</summary>
    public static int DisplayHP(float hp)
    {
        double v = hp * 100.0;
        // Values within 0.0001 of a whole number count as that number; others round up, so 0.123
        // gives 12.3 and shows 13.
        double near = Math.Round(v);
        // 0.7 × 100 is 70.0000001 in floats; that is 70, not 71.
        int shown = (int)(Math.Abs(v - near) < 1e-4 ? near : Math.Ceiling(v));
        // Covers a remainder so small that it was taken for 0 above: 0.0000005 gives 0.00005,
        // rounds to 0 and is raised to 1.
        return hp > 0f && shown < 1 ? 1 : shown;
    }

    /// <summary>The share of hit points left: the bar's value, or the ratio when the car has no bar.</summary>
    internal float lifeLeft => lifeBar != null ? lifeBar.value : (maxCarHP > 0f ? currentCarHP / maxCarHP : 0f);

    public void CheckGameOver()
    {
        // The exact comparison with 0 works because hit points are clamped first. The flag lets
        // the wreck happen once, however many hits follow.
        if (lifeLeft != 0f || _gameOver) return;
        _gameOver = true;
        // The added Move keeps canDestroy off, so the wreck slides left without being handed to
        // the item pool.
        gameObject.AddComponent<Move>().speed = -4f;
        _currentAnimator?.SetBool("isCrashed", true);
        controlPanel?.SetActive(false);
        if (race is { } gc && enemy != null) gc.GameOver(enemy);
    }

    // ----- ability -----

    public void UseBonus()
    {
        if (frozen) return;
        if (abilityButton != null) abilityButton.interactable = false;
        // The ability travels the same path as a road item, so its object needs a known tag and
        // the matching component.
        if (abilityObject != null) ThingOnTheRoadReaction(abilityObject);
        StartCoroutine(AbilityCountdown());
    }

    public void SetAbility(string ability) => abilityButton?.GetComponent<Animator>()?.SetBool(ability, true);

    public IEnumerator AbilityCountdown()
    {
        var shake = abilityButton?.GetComponent<Animator>();
        if (abilitySlider != null) abilitySlider.value = 0f;
        shake?.SetBool("isShake", false);
        if (abilitySlider == null) yield break;
        while (abilitySlider.value < 1f)
        {
            yield return FixedStep;
            // The slider fills from 0 to 1 in abilityCoundown seconds: with 10 seconds, a step of
            // 0.02 adds 0.002.
            abilitySlider.value += Time.fixedDeltaTime / abilityCoundown;
        }
        if (abilityButton != null) abilityButton.interactable = true;
        shake?.SetBool("isShake", true);
    }

    // ----- names and displays -----

    public void setNamePlayer(string val)
    {
        if (namePlayer == null) return;
        // A label with a NameLabel shrinks or shortens the name to fit; a plain one takes it
        // whole.
        if (namePlayer.GetComponent<NameLabel>() is { } fit) fit.Show(val);
        else namePlayer.text = val;
    }

    public void hideHpAndText() => lifeBarObject?.SetActive(false);

    /// <summary>Lays the shown effect icons out in a row centred on the car's display.</summary>
    public void ChangeEffectsPositions()
    {
        int n = _activeEffects.Count;
        for (int i = 0; i < n; i++)
        {
            if (_activeEffects[i].transform is not RectTransform rt) continue;
            // Offsets are spread evenly around 0. At a spacing of 72, two icons stand at -36 and
            // 36, three at -72, 0 and 72.
            rt.anchoredPosition = new Vector2(distaceBetweenEffects * (i - (n - 1) * 0.5f), rt.anchoredPosition.Y);
        }
    }

    private void ShowEffect(GameObject? node)
    {
        // An icon already in the row is not added again, since a second entry would take up an
        // empty place.
        if (node == null || _activeEffects.Contains(node)) return;
        _activeEffects.Add(node);
        node.SetActive(true);
        ChangeEffectsPositions();
    }

    private void HideEffect(GameObject? node)
    {
        if (node == null) return;
        _activeEffects.Remove(node);
        node.SetActive(false);
        ChangeEffectsPositions();
    }

    /// <summary>
    /// A missing bar reads as 0, which ends a countdown at its first check.
    /// </summary>
    private static float Read(Slider? bar) => bar != null ? bar.value : 0f;

    private static void Write(Slider? bar, float value)
    {
        if (bar != null) bar.value = value;
    }

    // ----- road items -----

    /// <summary>What this car does when it meets a road item (or fires its ability, which is one).</summary>
    public void ThingOnTheRoadReaction(GameObject enterObject)
    {
        string tag = enterObject.tag;
        if (raceOver)
        {
            // Stars still on their way when the race ends are collected; other items no longer
            // have any effect.
            if (tag == "Stars") CollectStar(enterObject);
            return;
        }
        // A frozen car feels only walls.
        if (frozen && tag != "Walls") return;
        switch (tag)
        {
            case "Stars":
                CollectStar(enterObject);
                break;
            case "Purses":
                // A purse carries its amount in a Star component, just as a star does.
                if (enterObject.GetComponent<Star>() is { } purse)
                {
                    AddStar(purse.starsNumb);
                    if (purseBonusText != null) purseBonusText.text = "+" + purse.starsNumb;
                    _currentAnimator?.SetTrigger("isGetPurseBonuse");
                }
                break;
            case "Walls":
                if (enterObject.GetComponent<Wall>() is { } wall)
                {
                    // Damage goes first: if it wrecks the car, the Gap call that follows does
                    // nothing.
                    TakeDamage(wall.damageAmount);
                    Gap(wall.gap);
                }
                break;
            case "Oils":
                if (enterObject.GetComponent<Oil>() is { } oil)
                {
                    _currentAnimator?.SetBool("isGreasy", true);
                    // An oil that ended early leaves its bar part-way; the icon must still come back.
                    if (Read(oilDurationBar) == 0f || (OilNode != null && !_activeEffects.Contains(OilNode))) ShowEffect(OilNode);
                    Write(oilDurationBar, 1f);
                    StartCoroutine(OilEffect(oil.oilDuration, oil.slidePeriodicity));
                }
                break;
            case "Ices":
                if (enterObject.GetComponent<Ice>() is { } ice) Frozen(ice.damageAmount, ice.iceDuration, ice.apsorptionPercent);
                break;
            case "Shilds":
                if (enterObject.GetComponent<Shild>() is { } shild) TakeShild(shild);
                break;
            case "Aids":
                if (enterObject.GetComponent<Aid>() is { } aid)
                {
                    HealAnimation?.SetTrigger("Healing");
                    // Healing is a share of the maximum: with a maximum of 1.5, a heal amount of
                    // 0.2 gives 0.3 back.
                    currentCarHP += maxCarHP * aid.healAmount;
                    SetCarHPText();
                }
                break;
            case "Bombs":
                if (enterObject.GetComponent<Bomb>() is { } bomb && enemy != null) enemy.BOOOM(bomb.damageAmount, bomb.gap);
                break;
            case "Confusions":
                if (enterObject.GetComponent<Confusion>() is { } confusion)
                {
                    ConfusionAnimation?.SetBool("isConfusion", true);
                    _currentAnimator?.SetBool("isConfusion", true);
                    if (Read(confusionDurationBar) == 0f) ShowEffect(ConfusionNode);
                    Write(confusionDurationBar, 1f);
                    StartCoroutine(ConfusionCountdown(confusion.confusionDuration));
                }
                break;
            case "Magnets":
                if (enterObject.GetComponent<Magnet>() is { } magnet)
                {
                    _magnetDuration = magnet.magnetDuration;
                    if (magnetArea != null)
                    {
                        // The target is set before the area is switched on, so a star caught at
                        // once already knows where to fly.
                        if (magnetArea.GetComponent<MagnetStation>() is { } station) station.player = transform;
                        magnetArea.SetActive(true);
                    }
                    _currentAnimator?.SetBool("isMagnetized", true);
                    if (Read(magnetDurationBar) == 0f) ShowEffect(MagnetNode);
                    Write(magnetDurationBar, 1f);
                    StartCoroutine(MagnetCountdown());
                }
                break;
        }
    }

    private void CollectStar(GameObject starObject)
    {
        if (starObject.GetComponent<Star>() is not { } star) return;
        // A star that counts pops its "+1" over the car, as a purse does.
        if (AddStar(star.starsNumb) && purseBonusText != null)
        {
            purseBonusText.text = PlusText(star.starsNumb);
            _currentAnimator?.SetTrigger("isGetPurseBonuse");
        }
        // Undoes what MagnetStation did to a caught star, so that a reused copy slides along the
        // road again instead of flying to a car.
        if (starObject.GetComponent<Magnetism>() is { } pull) pull.enabled = false;
        if (starObject.GetComponent<Move>() is { } move) move.enabled = true;
    }

    // Made once: stars come by the dozen and a race frame builds no strings.
    private static readonly string[] Plus = Enumerable.Range(0, 21).Select(n => "+" + n).ToArray();

    /// <summary>
    /// The cast turns a negative number into a very large one, so a single comparison sends both
    /// negatives and amounts above 20 to the string built on the spot.
    /// </summary>
    private static string PlusText(int n) => (uint)n < Plus.Length ? Plus[n] : "+" + n;

    private bool AddStar(int stars) => race?.AddStar(gameObject.name, stars) ?? false;

    private void TakeShild(Shild shild)
    {
        _shildDuration = shild.shildDuration;
        Write(shildDurationBar, 1f);
        // With absorption already in force, a new shield only refills the bar and sets the
        // duration; the running countdown carries on and the old strength stays.
        if (_apsorptionPercent != 0f) return;
        _apsorptionPercent = shild.apsorptionPercent;
        if (FullLightShield != null)
        {
            float m = MaxShild != null ? MaxShild.apsorptionPercent : 0f;
            // Brightness is the shield's strength relative to the strongest: 0.4 against 0.8 gives
            // an alpha of 0.5. Without a usable maximum it is fully opaque.
            float a = m > 0f ? 1f - (m - shild.apsorptionPercent) / m : 1f;
            FullLightShield.color = new Color(1f, 1f, 1f, a);
        }
        _currentAnimator?.SetBool("isShilded", true);
        ShowEffect(ShildNode);
        StartCoroutine(ShildCountdown());
    }

    /// <summary>
    /// Called on the victim by the car that met the bomb. As with walls, damage comes before the
    /// push back.
    /// </summary>
    public void BOOOM(float damageAmount, float gap)
    {
        ExplosionAnimation?.SetTrigger("isExploded");
        TakeDamage(damageAmount);
        Gap(gap);
        StartCoroutine(CreateSmokeWhithDelay());
    }

    public void Frozen(float _damageAmount, float _iceDuration, float apsorptionPercent)
    {
        // Ice on an already frozen car costs hit points but does not restart or lengthen the
        // freeze.
        if (!frozen)
        {
            _currentAnimator?.SetBool("isFrozen", true);
            frozen = true;
            _apsorptionPercent = apsorptionPercent;
            SetLaneButtons(false);
            if (Read(iceDurationBar) == 0f) ShowEffect(IceNode);
            Write(iceDurationBar, 1f);
            StartCoroutine(FrozenCountdown(_iceDuration));
        }
        // Runs after the absorption is set, so the ice softens its own damage too.
        TakeDamage(_damageAmount);
    }

    /// <summary>
    /// The buttons are looked up by child name under the control panel, so renaming them in the
    /// scene disconnects them here; a missing one is skipped.
    /// </summary>
    private void SetLaneButtons(bool on)
    {
        if (controlPanel == null) return;
        if (controlPanel.transform.Find("UpPlayerControllButton")?.gameObject.GetComponent<Button>() is { } up) up.interactable = on;
        if (controlPanel.transform.Find("DownPlayerControllButton")?.gameObject.GetComponent<Button>() is { } down) down.interactable = on;
    }

    // ----- timed effects -----

    public IEnumerator ShildCountdown()
    {
        while (Read(shildDurationBar) > 0f)
        {
            yield return OneSecond;
            // Each second takes one part of the duration off the bar: with 4 seconds, 0.25 at a
            // time. The duration is read on each pass, so a newly taken shield changes the rate.
            Write(shildDurationBar, Read(shildDurationBar) - 1f / _shildDuration);
        }
        _apsorptionPercent = 0f;
        _currentAnimator?.SetBool("isShilded", false);
        HideEffect(ShildNode);
    }

    public IEnumerator MagnetCountdown()
    {
        while (Read(magnetDurationBar) > 0f)
        {
            yield return OneSecond;
            Write(magnetDurationBar, Read(magnetDurationBar) - 1f / _magnetDuration);
        }
        _currentAnimator?.SetBool("isMagnetized", false);
        // Stars already caught keep flying, because their own Magnetism stays switched on.
        magnetArea?.SetActive(false);
        HideEffect(MagnetNode);
    }

    /// <summary>
    /// The duration is an argument, so it stays fixed for this run, unlike that of the shield and
    /// the magnet.
    /// </summary>
    public IEnumerator ConfusionCountdown(float _confusionDuration)
    {
        while (Read(confusionDurationBar) > 0f)
        {
            yield return OneSecond;
            Write(confusionDurationBar, Read(confusionDurationBar) - 1f / _confusionDuration);
        }
        ConfusionAnimation?.SetBool("isConfusion", false);
        _currentAnimator?.SetBool("isConfusion", false);
        HideEffect(ConfusionNode);
    }

    public IEnumerator FrozenCountdown(float _iceDuration)
    {
        while (Read(iceDurationBar) > 0f)
        {
            yield return OneSecond;
            Write(iceDurationBar, Read(iceDurationBar) - 1f / _iceDuration);
        }
        _currentAnimator?.SetBool("isFrozen", false);
        // Lane changes, the ability and items other than walls work again from here.
        frozen = false;
        _apsorptionPercent = 0f;
        SetLaneButtons(true);
        HideEffect(IceNode);
    }

    public IEnumerator OilEffect(float _oilDuration, float _slidePeriodicity)
    {
        var slide = new WaitForSeconds(_slidePeriodicity);
        while (Read(oilDurationBar) > 0f)
        {
            yield return slide;
            // Also ends the oil early if the previous slide is still under way, so the period must
            // be longer than a lane change: about 0.19 seconds at speed 6 with tracks 1.25 apart.
            if (raceOver || shoving || isMoving || frozen) break;
            if (Rng.Range(0, 2) == 0) MoveUp();
            else MoveDown();
            // The bar drops by the share of time that passed: a period of 0.5 in a duration of 3
            // takes off a sixth. A slide refused at the edge of the road counts as well.
            Write(oilDurationBar, Read(oilDurationBar) - _slidePeriodicity / _oilDuration);
        }
        _currentAnimator?.SetBool("isGreasy", false);
        HideEffect(OilNode);
    }

    public IEnumerator CreateSmokeWhithDelay()
    {
        // This is the length of 18 frames at the current frame time: 0.3 seconds at 60 frames per
        // second, 0.6 at 30.
        yield return new WaitForSeconds(0.3f * 60f * Time.deltaTime);
        if (ObjectPool.current?.GetObject("SmokeParticle") is not { } smoke) yield break;
        var p = transform.position;
        // The pool hands out an inactive copy, so it is placed before it is switched on and does
        // not appear at its old spot.
        smoke.transform.position = new Vector3(p.X, p.Y - 0.4f, p.Z);
        smoke.SetActive(true);
    }
}
