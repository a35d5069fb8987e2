using System.Numerics;
using Malletra.Engine.Objects;
using Malletra.Engine.UI;
using Malletra.Match.Effects;
using Malletra.Match.Managers;
using Malletra.Match.Statistics;
using Malletra.Movement;
using Malletra.UI.Popups;

namespace Malletra.Match.Setup;

/// <summary>The parts of a match scene an online link reads or drives, handed over as the scene builds.</summary>
internal readonly record struct MatchTable(
    GameObject Managers,
    MatchManager Manager,
    InputMovementController Left,
    InputMovementController Right,
    Func<Vector2, Vector2> RightReach,
    Puck Puck,
    AnnouncementBoard Board,
    ScoreManager Score,
    ScoreDisplay ScoreDisplay,
    Text Clock,
    ChoicePopup Popup,
    AudioManager Audio,
    PauseManager Pause,
    StatisticsRecorder Statistics,
    Text StatisticsText,
    float MetresPerUnit,
    HitEffects Effects,
    MatchEvents Events);
