using System.Collections;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// One car on the road: its lane and lane changes, the shoving match, hit points, the ability and the
/// effects that road items put on it.
/// </summary>
public class Player : Behaviour
{
    // ----- set by the scene -----
    public bool useInMenu;
    public int startLine = 2;
    public int maxUpLine = 4;
    public int maxDownLine = 1;
    public int currentLine;
    public float returnSpeed = 3f;
    public float movingSpeed = 6f;
    public float pushingSpeed = 4f;
    public float distaceBetweenEffects = 64f;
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

    // ----- run state -----
    public float abilityCoundown = 10f;
    public float currentCarHP = 1f, maxCarHP = 1f;
    internal float _apsorptionPercent;
    internal float _shildDuration, _magnetDuration;
    internal float _currentYPos;
    internal bool _gameOver;
    public bool frozen;
    internal Animator? _currentAnimator;
    internal readonly List<GameObject> _activeEffects = new();
    public float currentMovingSpeed;
    public Text? namePlayer;
    public bool isMoving;
    public GameObject? lifeBarObject;

    public void MoveUp() { }
    public void MoveDown() { }
    public void UseBonus() { }
    public void TakeDamage(float damageAmount) { }
    public void Gap(float gap) { }
    public void SetCarHP(float HP) { }
    public void SetCarHPText() { }
    public void CheckGameOver() { }
    public void SetAbility(string ability) { }
    public IEnumerator AbilityCountdown() { yield break; }
    public void ChangeEffectsPositions() { }
    public void setNamePlayer(string val) { }
    public void hideHpAndText() { }
    public void ThingOnTheRoadReaction(GameObject enterObject) { }
    public void BOOOM(float damageAmount, float gap) { }
    public void Frozen(float _damageAmount, float _iceDuration, float apsorptionPercent) { }
}
