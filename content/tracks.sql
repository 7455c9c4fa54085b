-- Tracks. PK is the identity the progress and the generators refer to; TrackNumber orders the
-- carousel within a type. Rows are matched by PK order when a new build carries the player's
-- progress over, so new tracks go at the end with a new PK rather than between existing ones.
--
-- Single: one player against a bot, bought with stars and opened by winning the previous track.
--   Track 1 is free and open; every other starts "Close" with a price. Speed (TimeScale), bot and
--   price rise along the list; damage (TrackDamageRatio) rises to track 8 and then eases, so that the
--   fast late races still last a while (20 s and more for a good player) and the bots carry the difficulty. The first three are decided
--   by one race; from track 4 on a track is a best of three. Prices, bots and damage follow the
--   balancing report (tools/BotBalance/report): a new player wins the first tracks nearly always and
--   ever less often after them, and a track costs about two won tracks' stars of the one before.
-- Multi: two players on one keyboard. Nothing in a two-player race opens a track, so every
--   two-player track is "Open"; the later ones cost stars earned in single races.
-- Bonus: a one-off timed star run offered after winning the single track with the same
--   TrackNumber; the game deactivates it once played. Its generators pay about what winning that
--   track (a majority of its rounds) pays, a little more (the report's bonus.csv).

INSERT INTO Tracks (PK, TrackType, TrackNumber, TimeScale, Background, RoundsNumb, TrackStatus, isActive, Cost, Bot, TrackLifeTime, TrackDamageRatio) VALUES
    -- single
    (1,  'Single', 1,  1.00, 'City',    1, 'Open',  1, 0,   1,  0, 0.60),
    (2,  'Single', 2,  1.00, 'Forest',  1, 'Close', 1, 10,  1,  0, 0.70),
    (3,  'Single', 3,  1.05, 'City',    1, 'Close', 1, 15,  2,  0, 0.75),
    (4,  'Single', 4,  1.08, 'Desert',  3, 'Close', 1, 25,  11, 0, 0.80),
    (5,  'Single', 5,  1.12, 'Forest',  3, 'Close', 1, 35,  11, 0, 0.85),
    (6,  'Single', 6,  1.15, 'Beach',   3, 'Close', 1, 45,  3,  0, 0.90),
    (7,  'Single', 7,  1.18, 'Desert',  3, 'Close', 1, 55,  4,  0, 0.95),
    (8,  'Single', 8,  1.22, 'City',    3, 'Close', 1, 65,  4,  0, 0.95),
    (9,  'Single', 9,  1.25, 'Beach',   3, 'Close', 1, 75,  5,  0, 0.90),
    (10, 'Single', 10, 1.28, 'Arctic',  3, 'Close', 1, 80,  5,  0, 0.90),
    (11, 'Single', 11, 1.32, 'Forest',  3, 'Close', 1, 85,  6,  0, 0.65),
    (12, 'Single', 12, 1.35, 'Desert',  3, 'Close', 1, 90,  6,  0, 0.50),
    (13, 'Single', 13, 1.38, 'Arctic',  3, 'Close', 1, 95,  7,  0, 0.65),
    (14, 'Single', 14, 1.42, 'Beach',   3, 'Close', 1, 100, 7,  0, 0.55),
    (15, 'Single', 15, 1.45, 'Fantasy', 3, 'Close', 1, 105, 8,  0, 0.55),
    (16, 'Single', 16, 1.50, 'Arctic',  3, 'Close', 1, 110, 8,  0, 0.65),
    (17, 'Single', 17, 1.55, 'Fantasy', 3, 'Close', 1, 115, 9,  0, 0.50),
    (18, 'Single', 18, 1.60, 'Fantasy', 3, 'Close', 1, 120, 10, 0, 0.50),
    -- held back for a later update: not offered yet
    (19, 'Single', 19, 1.60, 'City',    3, 'Close', 0, 300, 10, 0, 1.45),

    -- two players
    (20, 'Multi', 1, 1.00, 'City',    3, 'Open', 1, 0,   1, 0, 1.00),
    (21, 'Multi', 2, 1.05, 'Forest',  3, 'Open', 1, 0,   1, 0, 1.00),
    (22, 'Multi', 3, 1.10, 'Desert',  3, 'Open', 1, 25,  1, 0, 1.00),
    (23, 'Multi', 4, 1.15, 'Beach',   3, 'Open', 1, 40,  1, 0, 1.05),
    (24, 'Multi', 5, 1.20, 'Arctic',  3, 'Open', 1, 60,  1, 0, 1.05),
    (25, 'Multi', 6, 1.25, 'Fantasy', 3, 'Open', 1, 80,  1, 0, 1.10),
    (26, 'Multi', 7, 1.30, 'City',    3, 'Open', 1, 100, 1, 0, 1.10),
    (27, 'Multi', 8, 1.35, 'Desert',  3, 'Open', 1, 120, 1, 0, 1.15),

    -- bonus runs (TrackNumber = the single track whose win offers them)
    (28, 'Bonus', 3,  1.10, 'Beach',   1, 'Open', 1, 0, 1, 30, 0.50),
    (29, 'Bonus', 7,  1.20, 'Desert',  1, 'Open', 1, 0, 1, 35, 0.60),
    (30, 'Bonus', 11, 1.30, 'Forest',  1, 'Open', 1, 0, 1, 40, 0.70),
    (31, 'Bonus', 15, 1.40, 'Fantasy', 1, 'Open', 1, 0, 1, 45, 0.80);
