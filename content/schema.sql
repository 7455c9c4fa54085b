-- Vrumble game database: the tables the game reads and the few columns it writes back.
-- Built into assets/StreamingAssets/Vrumble.db3 by tools/DbBuilder (schema first, then the other
-- files of this folder in name order). Keep rows in the order the game should see them: queries
-- without ORDER BY return them in insertion order, and that order matters (layer slots, weighted
-- choices, help windows).
--
-- Types: INTEGER for int and bool (0/1), REAL for float, TEXT for string.
-- Foreign keys are declared so the builder can refuse rows that point at nothing.

CREATE TABLE Bots (
    PK        INTEGER PRIMARY KEY,
    BotType   TEXT    NOT NULL DEFAULT 'Random',  -- "Random": random lane changes; anything else reacts to its sensors
    BotDelay  REAL    NOT NULL DEFAULT 1,         -- seconds (Random) or frames at 60 fps (reacting) between decisions
    BotHP     REAL    NOT NULL DEFAULT 1          -- hit points of the bot car (1 shows as 100)
);

CREATE TABLE Backgrounds (
    BackgroundName   TEXT PRIMARY KEY,
    BackgroundMusic  TEXT NOT NULL DEFAULT ''     -- race tune, Music/<name>
);

CREATE TABLE BackgroundsLayers (
    BackgroundName         TEXT NOT NULL REFERENCES Backgrounds (BackgroundName),
    BackgroundLayerNumber  TEXT NOT NULL,         -- material Materials/Backgrounds/<background>/<number>
    BackgroundLayerSpeed   REAL NOT NULL DEFAULT 0.1
);

CREATE TABLE Tracks (
    PK                INTEGER PRIMARY KEY,
    TrackType         TEXT    NOT NULL DEFAULT 'Single',  -- "Single", "Multi" or "Bonus"
    TrackNumber       INTEGER NOT NULL DEFAULT 0,         -- order within its type; a bonus track: the single track that opens it
    TimeScale         REAL    NOT NULL DEFAULT 1,
    Background        TEXT    NOT NULL DEFAULT '' REFERENCES Backgrounds (BackgroundName),
    RoundsNumb        INTEGER NOT NULL DEFAULT 1,
    TrackStatus       TEXT    NOT NULL DEFAULT 'Close',   -- "Close", "Open" or "Completed" (progress)
    isActive          INTEGER NOT NULL DEFAULT 1,         -- progress
    Cost              INTEGER NOT NULL DEFAULT 0,         -- stars to unlock, 0 once bought (progress)
    Bot               INTEGER NOT NULL DEFAULT 1 REFERENCES Bots (PK),
    TrackLifeTime     REAL    NOT NULL DEFAULT 0,         -- seconds; above 0 the race is timed
    TrackDamageRatio  REAL    NOT NULL DEFAULT 1
);

CREATE TABLE GeneratorsParams (
    GeneratorPK        INTEGER PRIMARY KEY,
    TrackFK            INTEGER NOT NULL REFERENCES Tracks (PK),
    StartDelay         REAL    NOT NULL DEFAULT 0,
    DelayBetweenWaves  REAL    NOT NULL DEFAULT 1,
    GeneratorLifeTime  REAL    NOT NULL DEFAULT 0   -- seconds; 0 = the whole race
);

CREATE TABLE ThingsNumberInWave (
    GeneratorFK   INTEGER NOT NULL REFERENCES GeneratorsParams (GeneratorPK),
    ThingsNumber  INTEGER NOT NULL,
    Chance        REAL    NOT NULL
);

CREATE TABLE ThingsAppearChance (
    GeneratorFK   INTEGER NOT NULL REFERENCES GeneratorsParams (GeneratorPK),
    Thing         TEXT    NOT NULL,   -- item template name
    AppearChance  REAL    NOT NULL
);

-- A generator without rows here spreads its items over every lane with weight 25.
CREATE TABLE AppearChanceOnTracks (
    GeneratorFK          INTEGER NOT NULL REFERENCES GeneratorsParams (GeneratorPK),
    TracksNumb           INTEGER NOT NULL,   -- lane, from 1 (bottom)
    AppearOnTrackChance  REAL    NOT NULL
);

CREATE TABLE CarTypes (
    CarType            TEXT PRIMARY KEY,
    CarAbility         TEXT    NOT NULL DEFAULT 'Shild',  -- "Aid", "Bomb" or "Shild"
    CarTypeNumbInList  INTEGER NOT NULL DEFAULT 0,
    BodyType           TEXT    NOT NULL DEFAULT ''        -- CarPartType of this type's bodies
);

CREATE TABLE CarPartsParameters (
    PartID              INTEGER PRIMARY KEY,
    CarPartType         TEXT    NOT NULL,             -- a CarTypes.BodyType, or "Weel"
    CarPartName         TEXT    NOT NULL,             -- also the picture name
    CarPartNumb         INTEGER NOT NULL DEFAULT 0,
    CarPartPrice        INTEGER NOT NULL DEFAULT 0,   -- stars; 0 = owned (progress)
    CarAbilityPower     REAL    NOT NULL DEFAULT 0,   -- fraction: heal share, bomb damage, shield absorption
    CarAbilityCooldown  REAL    NOT NULL DEFAULT 0,   -- seconds
    CarHP               REAL    NOT NULL DEFAULT 0
);

CREATE TABLE PlayersParams (
    PlayerType     TEXT PRIMARY KEY,                  -- "Player1Single", "BotSingle", "Player1Multi", "Player2Multi"
    ActiveCarType  TEXT NOT NULL DEFAULT 'CarType1'   -- written by the garage and the opponent choice
);

CREATE TABLE PlayersCarsParams (
    PK            TEXT PRIMARY KEY,
    PlayerTypeFK  TEXT NOT NULL REFERENCES PlayersParams (PlayerType),
    CarType       TEXT NOT NULL DEFAULT 'CarType1' REFERENCES CarTypes (CarType),   -- progress
    CarBody       TEXT NOT NULL DEFAULT 'Body1',      -- progress
    CarWeels      TEXT NOT NULL DEFAULT '1'           -- progress
);

CREATE TABLE TextBook (
    LessonID         INTEGER PRIMARY KEY,
    LessonNumber     INTEGER NOT NULL DEFAULT 0,
    LessonName       TEXT    NOT NULL,
    LessonImageName  TEXT    NOT NULL DEFAULT '',
    LessonTextName   TEXT    NOT NULL DEFAULT '',
    Available        INTEGER NOT NULL DEFAULT 0       -- progress
);

-- Value: a backslash followed by n marks a line break. Font: the text widget's font size.
CREATE TABLE Localisation (
    Language  TEXT    NOT NULL,   -- "English" or "Russian"
    Variable  TEXT    NOT NULL,
    Value     TEXT    NOT NULL,
    Font      INTEGER NOT NULL DEFAULT 36
);

-- The player's balance and the values that move together with it (the pending bonus track, the
-- garage gift, the version of this working copy). Every change that moves stars writes here in the
-- same transaction as the rows it goes with, so a kill leaves the state before or the state after;
-- the stored settings keep a mirror of these values. The shipped copy holds no rows.
CREATE TABLE PlayerProgress (
    Key    TEXT    PRIMARY KEY,   -- "StarsNumber", "BonusLevelPK", "FirsGarageStart", "DuoquellVersion"
    Value  INTEGER NOT NULL
);
