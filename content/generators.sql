-- Item generators: every row of GeneratorsParams runs its own waves during the race on its
-- track. GeneratorPK is the track's PK times 10 plus the generator's place on the track.
-- A wave draws its size from ThingsNumberInWave, then for each item a lane that this wave has not
-- used yet (AppearChanceOnTracks, or every lane at weight 25 without rows) and an item kind
-- (ThingsAppearChance). Weights are relative; a wave never holds more items than the lanes its
-- generator may use (4 on the road). GeneratorLifeTime 0 keeps a generator running all race.
-- Item kinds are the road templates: Star, Purse, Wall, Oil, Ice, Confusion, Magnet, Aid,
-- ShildSmall, BombSmall. A kind met for the first time opens its help window before the race,
-- so new kinds arrive one track at a time: purses (1), shields (2), oil (4), magnets (6), bombs (7),
-- confusion (9), ice (10).


-- Single 1 (City): stars, the odd purse and the odd wall, nothing new to learn
INSERT INTO GeneratorsParams (GeneratorPK, TrackFK, StartDelay, DelayBetweenWaves, GeneratorLifeTime) VALUES
    (11, 1, 0.5, 1.6, 0),   -- stars
    (12, 1, 2.5, 2.6, 0);   -- walls
INSERT INTO ThingsNumberInWave (GeneratorFK, ThingsNumber, Chance) VALUES
    (11, 1, 70), (11, 2, 30),
    (12, 1, 100);
INSERT INTO ThingsAppearChance (GeneratorFK, Thing, AppearChance) VALUES
    (11, 'Star', 95), (11, 'Purse', 5),
    (12, 'Wall', 100);
INSERT INTO AppearChanceOnTracks (GeneratorFK, TracksNumb, AppearOnTrackChance) VALUES
    (12, 1, 20), (12, 2, 30), (12, 3, 30), (12, 4, 20);

-- Single 2 (Forest): walls come a little faster, and the first shield shows what a pickup can do
INSERT INTO GeneratorsParams (GeneratorPK, TrackFK, StartDelay, DelayBetweenWaves, GeneratorLifeTime) VALUES
    (21, 2, 0.5, 1.5, 0),   -- stars
    (22, 2, 2, 2.3, 0),   -- walls
    (23, 2, 10, 14, 0);   -- relief
INSERT INTO ThingsNumberInWave (GeneratorFK, ThingsNumber, Chance) VALUES
    (21, 1, 60), (21, 2, 40),
    (22, 1, 80), (22, 2, 20),
    (23, 1, 100);
INSERT INTO ThingsAppearChance (GeneratorFK, Thing, AppearChance) VALUES
    (21, 'Star', 92), (21, 'Purse', 8),
    (22, 'Wall', 100),
    (23, 'ShildSmall', 100);

-- Single 3 (City): first shields, stars crowd the middle lanes
INSERT INTO GeneratorsParams (GeneratorPK, TrackFK, StartDelay, DelayBetweenWaves, GeneratorLifeTime) VALUES
    (31, 3, 0.5, 1.4, 0),   -- stars
    (32, 3, 1.8, 2.1, 0),   -- walls
    (33, 3, 8, 9, 0);   -- relief
INSERT INTO ThingsNumberInWave (GeneratorFK, ThingsNumber, Chance) VALUES
    (31, 1, 55), (31, 2, 45),
    (32, 1, 70), (32, 2, 30),
    (33, 1, 100);
INSERT INTO ThingsAppearChance (GeneratorFK, Thing, AppearChance) VALUES
    (31, 'Star', 90), (31, 'Purse', 10),
    (32, 'Wall', 100),
    (33, 'ShildSmall', 100);
INSERT INTO AppearChanceOnTracks (GeneratorFK, TracksNumb, AppearOnTrackChance) VALUES
    (31, 1, 15), (31, 2, 35), (31, 3, 35), (31, 4, 15),
    (33, 2, 50), (33, 3, 50);

-- Single 4 (Desert): oil on the outer lanes
INSERT INTO GeneratorsParams (GeneratorPK, TrackFK, StartDelay, DelayBetweenWaves, GeneratorLifeTime) VALUES
    (41, 4, 0.5, 1.4, 0),   -- stars
    (42, 4, 1.5, 2, 0),   -- walls
    (43, 4, 6, 5.5, 0);   -- oil
INSERT INTO ThingsNumberInWave (GeneratorFK, ThingsNumber, Chance) VALUES
    (41, 1, 50), (41, 2, 40), (41, 3, 10),
    (42, 1, 65), (42, 2, 35),
    (43, 1, 100);
INSERT INTO ThingsAppearChance (GeneratorFK, Thing, AppearChance) VALUES
    (41, 'Star', 90), (41, 'Purse', 10),
    (42, 'Wall', 100),
    (43, 'Oil', 100);
INSERT INTO AppearChanceOnTracks (GeneratorFK, TracksNumb, AppearOnTrackChance) VALUES
    (43, 1, 30), (43, 2, 20), (43, 3, 20), (43, 4, 30);

-- Single 5 (Forest): stars up high, aid kits to patch the car
INSERT INTO GeneratorsParams (GeneratorPK, TrackFK, StartDelay, DelayBetweenWaves, GeneratorLifeTime) VALUES
    (51, 5, 0.5, 1.3, 0),   -- stars
    (52, 5, 1.5, 1.9, 0),   -- walls
    (53, 5, 5, 5, 0),   -- oil
    (54, 5, 10, 10, 0);   -- relief
INSERT INTO ThingsNumberInWave (GeneratorFK, ThingsNumber, Chance) VALUES
    (51, 1, 50), (51, 2, 50),
    (52, 1, 60), (52, 2, 40),
    (53, 1, 100),
    (54, 1, 100);
INSERT INTO ThingsAppearChance (GeneratorFK, Thing, AppearChance) VALUES
    (51, 'Star', 88), (51, 'Purse', 12),
    (52, 'Wall', 100),
    (53, 'Oil', 100),
    (54, 'Aid', 60), (54, 'ShildSmall', 40);
INSERT INTO AppearChanceOnTracks (GeneratorFK, TracksNumb, AppearOnTrackChance) VALUES
    (51, 3, 40), (51, 4, 60);

-- Single 6 (Beach): magnets pull the stars in
INSERT INTO GeneratorsParams (GeneratorPK, TrackFK, StartDelay, DelayBetweenWaves, GeneratorLifeTime) VALUES
    (61, 6, 0.5, 1.2, 0),   -- stars
    (62, 6, 1.4, 1.8, 0),   -- walls
    (63, 6, 4, 6, 0),   -- oil
    (64, 6, 7, 8, 0);   -- relief
INSERT INTO ThingsNumberInWave (GeneratorFK, ThingsNumber, Chance) VALUES
    (61, 1, 40), (61, 2, 45), (61, 3, 15),
    (62, 1, 55), (62, 2, 40), (62, 3, 5),
    (63, 1, 100),
    (64, 1, 100);
INSERT INTO ThingsAppearChance (GeneratorFK, Thing, AppearChance) VALUES
    (61, 'Star', 88), (61, 'Purse', 12),
    (62, 'Wall', 100),
    (63, 'Oil', 100),
    (64, 'Magnet', 60), (64, 'Aid', 40);

-- Single 7 (Desert): bombs to throw at the rival, walls hug the edges
INSERT INTO GeneratorsParams (GeneratorPK, TrackFK, StartDelay, DelayBetweenWaves, GeneratorLifeTime) VALUES
    (71, 7, 0.5, 1.2, 0),   -- stars
    (72, 7, 1.3, 1.7, 0),   -- walls
    (73, 7, 4, 4.5, 0),   -- oil
    (74, 7, 6, 7, 0);   -- relief
INSERT INTO ThingsNumberInWave (GeneratorFK, ThingsNumber, Chance) VALUES
    (71, 1, 40), (71, 2, 45), (71, 3, 15),
    (72, 1, 50), (72, 2, 45), (72, 3, 5),
    (73, 1, 80), (73, 2, 20),
    (74, 1, 100);
INSERT INTO ThingsAppearChance (GeneratorFK, Thing, AppearChance) VALUES
    (71, 'Star', 85), (71, 'Purse', 15),
    (72, 'Wall', 100),
    (73, 'Oil', 100),
    (74, 'BombSmall', 50), (74, 'ShildSmall', 30), (74, 'Aid', 20);
INSERT INTO AppearChanceOnTracks (GeneratorFK, TracksNumb, AppearOnTrackChance) VALUES
    (72, 1, 30), (72, 2, 20), (72, 3, 20), (72, 4, 30);

-- Single 8 (City): rush hour, oil in the middle
INSERT INTO GeneratorsParams (GeneratorPK, TrackFK, StartDelay, DelayBetweenWaves, GeneratorLifeTime) VALUES
    (81, 8, 0.5, 1.1, 0),   -- stars
    (82, 8, 1.2, 1.6, 0),   -- walls
    (83, 8, 3.5, 4, 0),   -- oil
    (84, 8, 6, 6.5, 0);   -- relief
INSERT INTO ThingsNumberInWave (GeneratorFK, ThingsNumber, Chance) VALUES
    (81, 1, 35), (81, 2, 45), (81, 3, 20),
    (82, 1, 45), (82, 2, 45), (82, 3, 10),
    (83, 1, 75), (83, 2, 25),
    (84, 1, 100);
INSERT INTO ThingsAppearChance (GeneratorFK, Thing, AppearChance) VALUES
    (81, 'Star', 85), (81, 'Purse', 15),
    (82, 'Wall', 100),
    (83, 'Oil', 100),
    (84, 'Magnet', 35), (84, 'BombSmall', 35), (84, 'Aid', 30);
INSERT INTO AppearChanceOnTracks (GeneratorFK, TracksNumb, AppearOnTrackChance) VALUES
    (83, 2, 50), (83, 3, 50);

-- Single 9 (Beach): confusion swaps the arrow keys
INSERT INTO GeneratorsParams (GeneratorPK, TrackFK, StartDelay, DelayBetweenWaves, GeneratorLifeTime) VALUES
    (91, 9, 0.5, 1.1, 0),   -- stars
    (92, 9, 1.2, 1.5, 0),   -- walls
    (93, 9, 3, 4, 0),   -- hazard
    (94, 9, 6, 6.5, 0);   -- relief
INSERT INTO ThingsNumberInWave (GeneratorFK, ThingsNumber, Chance) VALUES
    (91, 1, 35), (91, 2, 45), (91, 3, 20),
    (92, 1, 45), (92, 2, 45), (92, 3, 10),
    (93, 1, 70), (93, 2, 30),
    (94, 1, 100);
INSERT INTO ThingsAppearChance (GeneratorFK, Thing, AppearChance) VALUES
    (91, 'Star', 85), (91, 'Purse', 15),
    (92, 'Wall', 100),
    (93, 'Confusion', 60), (93, 'Oil', 40),
    (94, 'ShildSmall', 40), (94, 'Aid', 30), (94, 'Magnet', 30);

-- Single 10 (Arctic): ice freezes the car, mostly on the outer lanes
INSERT INTO GeneratorsParams (GeneratorPK, TrackFK, StartDelay, DelayBetweenWaves, GeneratorLifeTime) VALUES
    (101, 10, 0.5, 1.1, 0),   -- stars
    (102, 10, 1.1, 1.5, 0),   -- walls
    (103, 10, 3, 3.8, 0),   -- ice
    (104, 10, 5.5, 6.5, 0);   -- relief
INSERT INTO ThingsNumberInWave (GeneratorFK, ThingsNumber, Chance) VALUES
    (101, 1, 35), (101, 2, 45), (101, 3, 20),
    (102, 1, 40), (102, 2, 50), (102, 3, 10),
    (103, 1, 70), (103, 2, 30),
    (104, 1, 100);
INSERT INTO ThingsAppearChance (GeneratorFK, Thing, AppearChance) VALUES
    (101, 'Star', 85), (101, 'Purse', 15),
    (102, 'Wall', 100),
    (103, 'Ice', 100),
    (104, 'Aid', 40), (104, 'ShildSmall', 40), (104, 'Magnet', 20);
INSERT INTO AppearChanceOnTracks (GeneratorFK, TracksNumb, AppearOnTrackChance) VALUES
    (103, 1, 35), (103, 2, 15), (103, 3, 15), (103, 4, 35);

-- Single 11 (Forest): slippery and confusing
INSERT INTO GeneratorsParams (GeneratorPK, TrackFK, StartDelay, DelayBetweenWaves, GeneratorLifeTime) VALUES
    (111, 11, 0.5, 1, 0),   -- stars
    (112, 11, 1.1, 1.45, 0),   -- walls
    (113, 11, 3, 3.6, 0),   -- hazard
    (114, 11, 5.5, 6, 0);   -- relief
INSERT INTO ThingsNumberInWave (GeneratorFK, ThingsNumber, Chance) VALUES
    (111, 1, 35), (111, 2, 45), (111, 3, 20),
    (112, 1, 40), (112, 2, 45), (112, 3, 15),
    (113, 1, 60), (113, 2, 40),
    (114, 1, 100);
INSERT INTO ThingsAppearChance (GeneratorFK, Thing, AppearChance) VALUES
    (111, 'Star', 85), (111, 'Purse', 15),
    (112, 'Wall', 100),
    (113, 'Oil', 50), (113, 'Confusion', 50),
    (114, 'BombSmall', 40), (114, 'Aid', 30), (114, 'ShildSmall', 30);

-- Single 12 (Desert): sandstorm of walls in the opening minute
INSERT INTO GeneratorsParams (GeneratorPK, TrackFK, StartDelay, DelayBetweenWaves, GeneratorLifeTime) VALUES
    (121, 12, 0.5, 1, 0),   -- stars
    (122, 12, 1, 1.4, 0),   -- walls
    (123, 12, 8, 2.2, 60),   -- storm
    (124, 12, 3, 3.5, 0);   -- hazard
INSERT INTO ThingsNumberInWave (GeneratorFK, ThingsNumber, Chance) VALUES
    (121, 1, 30), (121, 2, 50), (121, 3, 20),
    (122, 1, 35), (122, 2, 50), (122, 3, 15),
    (123, 1, 60), (123, 2, 40),
    (124, 1, 55), (124, 2, 45);
INSERT INTO ThingsAppearChance (GeneratorFK, Thing, AppearChance) VALUES
    (121, 'Star', 82), (121, 'Purse', 18),
    (122, 'Wall', 100),
    (123, 'Wall', 100),
    (124, 'Oil', 60), (124, 'Confusion', 40);
INSERT INTO AppearChanceOnTracks (GeneratorFK, TracksNumb, AppearOnTrackChance) VALUES
    (123, 1, 25), (123, 2, 25), (123, 3, 25), (123, 4, 25);

-- Single 13 (Arctic): black ice
INSERT INTO GeneratorsParams (GeneratorPK, TrackFK, StartDelay, DelayBetweenWaves, GeneratorLifeTime) VALUES
    (131, 13, 0.5, 1, 0),   -- stars
    (132, 13, 1, 1.4, 0),   -- walls
    (133, 13, 2.5, 3.2, 0),   -- ice
    (134, 13, 5, 6, 0);   -- relief
INSERT INTO ThingsNumberInWave (GeneratorFK, ThingsNumber, Chance) VALUES
    (131, 1, 30), (131, 2, 50), (131, 3, 20),
    (132, 1, 35), (132, 2, 50), (132, 3, 15),
    (133, 1, 55), (133, 2, 45),
    (134, 1, 100);
INSERT INTO ThingsAppearChance (GeneratorFK, Thing, AppearChance) VALUES
    (131, 'Star', 82), (131, 'Purse', 18),
    (132, 'Wall', 100),
    (133, 'Ice', 70), (133, 'Oil', 30),
    (134, 'ShildSmall', 35), (134, 'Aid', 35), (134, 'Magnet', 30);

-- Single 14 (Beach): a bit of everything, bombs to hit back
INSERT INTO GeneratorsParams (GeneratorPK, TrackFK, StartDelay, DelayBetweenWaves, GeneratorLifeTime) VALUES
    (141, 14, 0.5, 0.95, 0),   -- stars
    (142, 14, 0.9, 1.35, 0),   -- walls
    (143, 14, 2.5, 3.2, 0),   -- hazard
    (144, 14, 5, 5.5, 0);   -- relief
INSERT INTO ThingsNumberInWave (GeneratorFK, ThingsNumber, Chance) VALUES
    (141, 1, 30), (141, 2, 50), (141, 3, 20),
    (142, 1, 30), (142, 2, 55), (142, 3, 15),
    (143, 1, 50), (143, 2, 50),
    (144, 1, 100);
INSERT INTO ThingsAppearChance (GeneratorFK, Thing, AppearChance) VALUES
    (141, 'Star', 82), (141, 'Purse', 18),
    (142, 'Wall', 100),
    (143, 'Oil', 40), (143, 'Confusion', 40), (143, 'Ice', 20),
    (144, 'BombSmall', 40), (144, 'Aid', 30), (144, 'Magnet', 30);
INSERT INTO AppearChanceOnTracks (GeneratorFK, TracksNumb, AppearOnTrackChance) VALUES
    (141, 1, 20), (141, 2, 20), (141, 3, 30), (141, 4, 30);

-- Single 15 (Fantasy): the enchanted road is full of confusion
INSERT INTO GeneratorsParams (GeneratorPK, TrackFK, StartDelay, DelayBetweenWaves, GeneratorLifeTime) VALUES
    (151, 15, 0.5, 0.95, 0),   -- stars
    (152, 15, 0.9, 1.3, 0),   -- walls
    (153, 15, 2.5, 3, 0),   -- hazard
    (154, 15, 5, 5.5, 0);   -- relief
INSERT INTO ThingsNumberInWave (GeneratorFK, ThingsNumber, Chance) VALUES
    (151, 1, 30), (151, 2, 50), (151, 3, 20),
    (152, 1, 30), (152, 2, 55), (152, 3, 15),
    (153, 1, 50), (153, 2, 50),
    (154, 1, 100);
INSERT INTO ThingsAppearChance (GeneratorFK, Thing, AppearChance) VALUES
    (151, 'Star', 80), (151, 'Purse', 20),
    (152, 'Wall', 100),
    (153, 'Confusion', 60), (153, 'Oil', 20), (153, 'Ice', 20),
    (154, 'ShildSmall', 40), (154, 'Aid', 35), (154, 'BombSmall', 25);

-- Single 16 (Arctic): frozen pass, walls on the inner lanes
INSERT INTO GeneratorsParams (GeneratorPK, TrackFK, StartDelay, DelayBetweenWaves, GeneratorLifeTime) VALUES
    (161, 16, 0.5, 0.9, 0),   -- stars
    (162, 16, 0.8, 1.3, 0),   -- walls
    (163, 16, 2, 2.8, 0),   -- ice
    (164, 16, 4.5, 5.5, 0);   -- relief
INSERT INTO ThingsNumberInWave (GeneratorFK, ThingsNumber, Chance) VALUES
    (161, 1, 30), (161, 2, 50), (161, 3, 20),
    (162, 1, 30), (162, 2, 70),
    (163, 1, 45), (163, 2, 55),
    (164, 1, 100);
INSERT INTO ThingsAppearChance (GeneratorFK, Thing, AppearChance) VALUES
    (161, 'Star', 80), (161, 'Purse', 20),
    (162, 'Wall', 100),
    (163, 'Ice', 80), (163, 'Oil', 20),
    (164, 'Aid', 40), (164, 'ShildSmall', 40), (164, 'Magnet', 20);
INSERT INTO AppearChanceOnTracks (GeneratorFK, TracksNumb, AppearOnTrackChance) VALUES
    (162, 1, 15), (162, 2, 35), (162, 3, 35), (162, 4, 15);

-- Single 17 (Fantasy): everything at once
INSERT INTO GeneratorsParams (GeneratorPK, TrackFK, StartDelay, DelayBetweenWaves, GeneratorLifeTime) VALUES
    (171, 17, 0.5, 0.9, 0),   -- stars
    (172, 17, 0.8, 1.25, 0),   -- walls
    (173, 17, 2, 2.8, 0),   -- hazard
    (174, 17, 4.5, 5, 0);   -- relief
INSERT INTO ThingsNumberInWave (GeneratorFK, ThingsNumber, Chance) VALUES
    (171, 1, 25), (171, 2, 50), (171, 3, 25),
    (172, 1, 25), (172, 2, 55), (172, 3, 20),
    (173, 1, 40), (173, 2, 60),
    (174, 1, 100);
INSERT INTO ThingsAppearChance (GeneratorFK, Thing, AppearChance) VALUES
    (171, 'Star', 80), (171, 'Purse', 20),
    (172, 'Wall', 100),
    (173, 'Confusion', 40), (173, 'Oil', 30), (173, 'Ice', 30),
    (174, 'BombSmall', 35), (174, 'ShildSmall', 35), (174, 'Aid', 30);

-- Single 18 (Fantasy): the final, walls three abreast
INSERT INTO GeneratorsParams (GeneratorPK, TrackFK, StartDelay, DelayBetweenWaves, GeneratorLifeTime) VALUES
    (181, 18, 0.5, 0.85, 0),   -- stars
    (182, 18, 0.7, 1.2, 0),   -- walls
    (183, 18, 2, 2.6, 0),   -- hazard
    (184, 18, 4, 5, 0);   -- relief
INSERT INTO ThingsNumberInWave (GeneratorFK, ThingsNumber, Chance) VALUES
    (181, 1, 25), (181, 2, 50), (181, 3, 25),
    (182, 1, 20), (182, 2, 55), (182, 3, 25),
    (183, 1, 35), (183, 2, 65),
    (184, 1, 100);
INSERT INTO ThingsAppearChance (GeneratorFK, Thing, AppearChance) VALUES
    (181, 'Star', 78), (181, 'Purse', 22),
    (182, 'Wall', 100),
    (183, 'Confusion', 35), (183, 'Ice', 35), (183, 'Oil', 30),
    (184, 'BombSmall', 35), (184, 'Aid', 35), (184, 'ShildSmall', 30);

-- Single 19 (City, not offered yet): night run
INSERT INTO GeneratorsParams (GeneratorPK, TrackFK, StartDelay, DelayBetweenWaves, GeneratorLifeTime) VALUES
    (191, 19, 0.5, 0.85, 0),   -- stars
    (192, 19, 0.7, 1.15, 0),   -- walls
    (193, 19, 2, 2.5, 0),   -- hazard
    (194, 19, 4, 5, 0);   -- relief
INSERT INTO ThingsNumberInWave (GeneratorFK, ThingsNumber, Chance) VALUES
    (191, 1, 25), (191, 2, 50), (191, 3, 25),
    (192, 1, 20), (192, 2, 55), (192, 3, 25),
    (193, 1, 35), (193, 2, 65),
    (194, 1, 100);
INSERT INTO ThingsAppearChance (GeneratorFK, Thing, AppearChance) VALUES
    (191, 'Star', 78), (191, 'Purse', 22),
    (192, 'Wall', 100),
    (193, 'Oil', 40), (193, 'Confusion', 30), (193, 'Ice', 30),
    (194, 'BombSmall', 40), (194, 'Aid', 30), (194, 'Magnet', 30);

-- Multi 1 (City): walls and bombs to throw at each other
INSERT INTO GeneratorsParams (GeneratorPK, TrackFK, StartDelay, DelayBetweenWaves, GeneratorLifeTime) VALUES
    (201, 20, 0.5, 1.8, 0),   -- walls
    (202, 20, 4, 4.5, 0);   -- relief
INSERT INTO ThingsNumberInWave (GeneratorFK, ThingsNumber, Chance) VALUES
    (201, 1, 70), (201, 2, 30),
    (202, 1, 100);
INSERT INTO ThingsAppearChance (GeneratorFK, Thing, AppearChance) VALUES
    (201, 'Wall', 100),
    (202, 'BombSmall', 50), (202, 'Aid', 25), (202, 'ShildSmall', 25);

-- Multi 2 (Forest): oil slicks
INSERT INTO GeneratorsParams (GeneratorPK, TrackFK, StartDelay, DelayBetweenWaves, GeneratorLifeTime) VALUES
    (211, 21, 0.5, 1.7, 0),   -- walls
    (212, 21, 3, 4, 0),   -- oil
    (213, 21, 4, 4.5, 0);   -- relief
INSERT INTO ThingsNumberInWave (GeneratorFK, ThingsNumber, Chance) VALUES
    (211, 1, 65), (211, 2, 35),
    (212, 1, 100),
    (213, 1, 100);
INSERT INTO ThingsAppearChance (GeneratorFK, Thing, AppearChance) VALUES
    (211, 'Wall', 100),
    (212, 'Oil', 100),
    (213, 'BombSmall', 45), (213, 'ShildSmall', 30), (213, 'Aid', 25);

-- Multi 3 (Desert): bombing run
INSERT INTO GeneratorsParams (GeneratorPK, TrackFK, StartDelay, DelayBetweenWaves, GeneratorLifeTime) VALUES
    (221, 22, 0.5, 1.6, 0),   -- walls
    (222, 22, 2.5, 2.8, 0),   -- bombs
    (223, 22, 5, 5, 0);   -- relief
INSERT INTO ThingsNumberInWave (GeneratorFK, ThingsNumber, Chance) VALUES
    (221, 1, 60), (221, 2, 40),
    (222, 1, 70), (222, 2, 30),
    (223, 1, 100);
INSERT INTO ThingsAppearChance (GeneratorFK, Thing, AppearChance) VALUES
    (221, 'Wall', 100),
    (222, 'BombSmall', 100),
    (223, 'Aid', 60), (223, 'ShildSmall', 40);
INSERT INTO AppearChanceOnTracks (GeneratorFK, TracksNumb, AppearOnTrackChance) VALUES
    (222, 1, 25), (222, 2, 25), (222, 3, 25), (222, 4, 25);

-- Multi 4 (Beach): slippery sand and mixed-up keys
INSERT INTO GeneratorsParams (GeneratorPK, TrackFK, StartDelay, DelayBetweenWaves, GeneratorLifeTime) VALUES
    (231, 23, 0.5, 1.5, 0),   -- walls
    (232, 23, 3, 3.5, 0),   -- hazard
    (233, 23, 4, 4.5, 0);   -- relief
INSERT INTO ThingsNumberInWave (GeneratorFK, ThingsNumber, Chance) VALUES
    (231, 1, 55), (231, 2, 45),
    (232, 1, 75), (232, 2, 25),
    (233, 1, 100);
INSERT INTO ThingsAppearChance (GeneratorFK, Thing, AppearChance) VALUES
    (231, 'Wall', 100),
    (232, 'Oil', 65), (232, 'Confusion', 35),
    (233, 'BombSmall', 40), (233, 'Aid', 30), (233, 'ShildSmall', 30);

-- Multi 5 (Arctic): freeze your friend
INSERT INTO GeneratorsParams (GeneratorPK, TrackFK, StartDelay, DelayBetweenWaves, GeneratorLifeTime) VALUES
    (241, 24, 0.5, 1.5, 0),   -- walls
    (242, 24, 2.5, 3.2, 0),   -- ice
    (243, 24, 4, 4.5, 0);   -- relief
INSERT INTO ThingsNumberInWave (GeneratorFK, ThingsNumber, Chance) VALUES
    (241, 1, 55), (241, 2, 45),
    (242, 1, 70), (242, 2, 30),
    (243, 1, 100);
INSERT INTO ThingsAppearChance (GeneratorFK, Thing, AppearChance) VALUES
    (241, 'Wall', 100),
    (242, 'Ice', 100),
    (243, 'BombSmall', 40), (243, 'ShildSmall', 35), (243, 'Aid', 25);
INSERT INTO AppearChanceOnTracks (GeneratorFK, TracksNumb, AppearOnTrackChance) VALUES
    (242, 1, 30), (242, 2, 20), (242, 3, 20), (242, 4, 30);

-- Multi 6 (Fantasy): magic mayhem
INSERT INTO GeneratorsParams (GeneratorPK, TrackFK, StartDelay, DelayBetweenWaves, GeneratorLifeTime) VALUES
    (251, 25, 0.5, 1.4, 0),   -- walls
    (252, 25, 2.5, 3, 0),   -- hazard
    (253, 25, 3.5, 4, 0);   -- relief
INSERT INTO ThingsNumberInWave (GeneratorFK, ThingsNumber, Chance) VALUES
    (251, 1, 50), (251, 2, 45), (251, 3, 5),
    (252, 1, 65), (252, 2, 35),
    (253, 1, 100);
INSERT INTO ThingsAppearChance (GeneratorFK, Thing, AppearChance) VALUES
    (251, 'Wall', 100),
    (252, 'Confusion', 35), (252, 'Oil', 35), (252, 'Ice', 30),
    (253, 'BombSmall', 45), (253, 'Aid', 30), (253, 'ShildSmall', 25);

-- Multi 7 (City): fast traffic
INSERT INTO GeneratorsParams (GeneratorPK, TrackFK, StartDelay, DelayBetweenWaves, GeneratorLifeTime) VALUES
    (261, 26, 0.5, 1.25, 0),   -- walls
    (262, 26, 3, 3.5, 0),   -- bombs
    (263, 26, 4, 4.5, 0);   -- relief
INSERT INTO ThingsNumberInWave (GeneratorFK, ThingsNumber, Chance) VALUES
    (261, 1, 45), (261, 2, 50), (261, 3, 5),
    (262, 1, 100),
    (263, 1, 100);
INSERT INTO ThingsAppearChance (GeneratorFK, Thing, AppearChance) VALUES
    (261, 'Wall', 100),
    (262, 'BombSmall', 100),
    (263, 'Aid', 50), (263, 'ShildSmall', 50);

-- Multi 8 (Desert): anything goes
INSERT INTO GeneratorsParams (GeneratorPK, TrackFK, StartDelay, DelayBetweenWaves, GeneratorLifeTime) VALUES
    (271, 27, 0.5, 1.2, 0),   -- walls
    (272, 27, 2, 2.8, 0),   -- hazard
    (273, 27, 3, 3.5, 0),   -- bombs
    (274, 27, 4, 4.5, 0);   -- relief
INSERT INTO ThingsNumberInWave (GeneratorFK, ThingsNumber, Chance) VALUES
    (271, 1, 40), (271, 2, 50), (271, 3, 10),
    (272, 1, 60), (272, 2, 40),
    (273, 1, 100),
    (274, 1, 100);
INSERT INTO ThingsAppearChance (GeneratorFK, Thing, AppearChance) VALUES
    (271, 'Wall', 100),
    (272, 'Oil', 40), (272, 'Ice', 30), (272, 'Confusion', 30),
    (273, 'BombSmall', 100),
    (274, 'Aid', 50), (274, 'ShildSmall', 50);
INSERT INTO AppearChanceOnTracks (GeneratorFK, TracksNumb, AppearOnTrackChance) VALUES
    (273, 2, 50), (273, 3, 50);

-- Bonus after single 3 (Beach, 30 s): a shower of stars
INSERT INTO GeneratorsParams (GeneratorPK, TrackFK, StartDelay, DelayBetweenWaves, GeneratorLifeTime) VALUES
    (281, 28, 0.5, 1.0, 0),   -- stars
    (282, 28, 3, 3, 0);   -- walls
INSERT INTO ThingsNumberInWave (GeneratorFK, ThingsNumber, Chance) VALUES
    (281, 1, 30), (281, 2, 40), (281, 3, 30),
    (282, 1, 100);
INSERT INTO ThingsAppearChance (GeneratorFK, Thing, AppearChance) VALUES
    (281, 'Star', 93), (281, 'Purse', 7),
    (282, 'Wall', 100);

-- Bonus after single 7 (Desert, 35 s): stars and magnets
INSERT INTO GeneratorsParams (GeneratorPK, TrackFK, StartDelay, DelayBetweenWaves, GeneratorLifeTime) VALUES
    (291, 29, 0.5, 0.8, 0),   -- stars
    (292, 29, 2.5, 2.6, 0),   -- walls
    (293, 29, 6, 14, 0);   -- magnets
INSERT INTO ThingsNumberInWave (GeneratorFK, ThingsNumber, Chance) VALUES
    (291, 1, 40), (291, 2, 45), (291, 3, 15),
    (292, 1, 80), (292, 2, 20),
    (293, 1, 100);
INSERT INTO ThingsAppearChance (GeneratorFK, Thing, AppearChance) VALUES
    (291, 'Star', 93), (291, 'Purse', 7),
    (292, 'Wall', 100),
    (293, 'Magnet', 100);
INSERT INTO AppearChanceOnTracks (GeneratorFK, TracksNumb, AppearOnTrackChance) VALUES
    (293, 2, 50), (293, 3, 50);

-- Bonus after single 11 (Forest, 40 s): purses in the treetops
INSERT INTO GeneratorsParams (GeneratorPK, TrackFK, StartDelay, DelayBetweenWaves, GeneratorLifeTime) VALUES
    (301, 30, 0.5, 0.6, 0),   -- stars
    (302, 30, 2, 2.2, 0),   -- walls
    (303, 30, 6, 14, 0);   -- magnets
INSERT INTO ThingsNumberInWave (GeneratorFK, ThingsNumber, Chance) VALUES
    (301, 1, 25), (301, 2, 45), (301, 3, 30),
    (302, 1, 70), (302, 2, 30),
    (303, 1, 100);
INSERT INTO ThingsAppearChance (GeneratorFK, Thing, AppearChance) VALUES
    (301, 'Star', 85), (301, 'Purse', 15),
    (302, 'Wall', 100),
    (303, 'Magnet', 100);
INSERT INTO AppearChanceOnTracks (GeneratorFK, TracksNumb, AppearOnTrackChance) VALUES
    (301, 1, 15), (301, 2, 25), (301, 3, 30), (301, 4, 30);

-- Bonus after single 15 (Fantasy, 45 s): the treasure road
INSERT INTO GeneratorsParams (GeneratorPK, TrackFK, StartDelay, DelayBetweenWaves, GeneratorLifeTime) VALUES
    (311, 31, 0.5, 0.55, 0),   -- stars
    (312, 31, 1.8, 2, 0),   -- walls
    (313, 31, 5, 6, 0),   -- oil
    (314, 31, 8, 9, 0);   -- magnets
INSERT INTO ThingsNumberInWave (GeneratorFK, ThingsNumber, Chance) VALUES
    (311, 1, 20), (311, 2, 45), (311, 3, 35),
    (312, 1, 65), (312, 2, 35),
    (313, 1, 100),
    (314, 1, 100);
INSERT INTO ThingsAppearChance (GeneratorFK, Thing, AppearChance) VALUES
    (311, 'Star', 75), (311, 'Purse', 25),
    (312, 'Wall', 100),
    (313, 'Oil', 100),
    (314, 'Magnet', 100);
