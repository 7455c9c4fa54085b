-- Car types and the parts the garage sells.
-- CarTypeNumbInList is the car's place in the garage carousel and must follow the digit of its
-- name. Each type lists its bodies under its own BodyType; the wheels are shared ("Weel").
-- CarPartName is also the picture name (Sprites/CarBodys/<type>/<name>, Sprites/Weels/<name>).
-- A price of 0 means owned; the game sets it to 0 when a part is bought.
--
-- A body decides the car's numbers: CarAbilityPower is a fraction (the garage shows it times
-- 100 with a per-cent sign), CarAbilityCooldown the seconds the ability takes to recharge, CarHP
-- the hit points (shown times 100). Dearer bodies are stronger, tougher and recharge faster.
-- Values are picked so that times 100 they come out whole in single precision.
-- A race pays from a handful to a few dozen stars, so the top bodies are a long-term goal.

INSERT INTO CarTypes (CarType, CarAbility, CarTypeNumbInList, BodyType) VALUES
    ('CarType1', 'Aid',   1, 'BodyCarType1'),
    ('CarType2', 'Bomb',  2, 'BodyCarType2'),
    ('CarType3', 'Shild', 3, 'BodyCarType3');

-- CarType1, Aid — heal: share of the maximum hit points restored
INSERT INTO CarPartsParameters (PartID, CarPartType, CarPartName, CarPartNumb, CarPartPrice, CarAbilityPower, CarAbilityCooldown, CarHP) VALUES
    (1, 'BodyCarType1', 'Body1', 1, 0, 0.14, 14, 1),
    (2, 'BodyCarType1', 'Body2', 2, 15, 0.16, 13.5, 1.1),
    (3, 'BodyCarType1', 'Body3', 3, 30, 0.18, 13, 1.15),
    (4, 'BodyCarType1', 'Body4', 4, 50, 0.2, 12.5, 1.25),
    (5, 'BodyCarType1', 'Body5', 5, 75, 0.22, 12, 1.3),
    (6, 'BodyCarType1', 'Body6', 6, 100, 0.24, 11.5, 1.4),
    (7, 'BodyCarType1', 'Body7', 7, 140, 0.26, 11, 1.5),
    (8, 'BodyCarType1', 'Body8', 8, 180, 0.28, 10, 1.6),
    (9, 'BodyCarType1', 'Body9', 9, 230, 0.32, 9.5, 1.7),
    (10, 'BodyCarType1', 'Body10', 10, 290, 0.35, 9, 1.8),
    (11, 'BodyCarType1', 'Body11', 11, 360, 0.38, 8, 1.9),
    (12, 'BodyCarType1', 'Body12', 12, 450, 0.4, 7, 2);

-- CarType2, Bomb — bomb: damage dealt to the rival (before the track factor)
INSERT INTO CarPartsParameters (PartID, CarPartType, CarPartName, CarPartNumb, CarPartPrice, CarAbilityPower, CarAbilityCooldown, CarHP) VALUES
    (13, 'BodyCarType2', 'Body1', 1, 0, 0.1, 16, 1),
    (14, 'BodyCarType2', 'Body2', 2, 15, 0.12, 15, 1.04),
    (15, 'BodyCarType2', 'Body3', 3, 30, 0.14, 14.5, 1.1),
    (16, 'BodyCarType2', 'Body4', 4, 50, 0.16, 14, 1.15),
    (17, 'BodyCarType2', 'Body5', 5, 75, 0.17, 13, 1.25),
    (18, 'BodyCarType2', 'Body6', 6, 100, 0.19, 12.5, 1.3),
    (19, 'BodyCarType2', 'Body7', 7, 140, 0.21, 12, 1.35),
    (20, 'BodyCarType2', 'Body8', 8, 180, 0.22, 11, 1.4),
    (21, 'BodyCarType2', 'Body9', 9, 230, 0.24, 10.5, 1.5),
    (22, 'BodyCarType2', 'Body10', 10, 290, 0.26, 10, 1.6),
    (23, 'BodyCarType2', 'Body11', 11, 360, 0.29, 9, 1.7),
    (24, 'BodyCarType2', 'Body12', 12, 450, 0.32, 8, 1.8);

-- CarType3, Shild — shield: share of damage absorbed for 3 seconds
INSERT INTO CarPartsParameters (PartID, CarPartType, CarPartName, CarPartNumb, CarPartPrice, CarAbilityPower, CarAbilityCooldown, CarHP) VALUES
    (25, 'BodyCarType3', 'Body1', 1, 0, 0.25, 12, 1.1),
    (26, 'BodyCarType3', 'Body2', 2, 15, 0.29, 11.5, 1.15),
    (27, 'BodyCarType3', 'Body3', 3, 30, 0.33, 11, 1.25),
    (28, 'BodyCarType3', 'Body4', 4, 50, 0.36, 10.5, 1.3),
    (29, 'BodyCarType3', 'Body5', 5, 75, 0.4, 10, 1.4),
    (30, 'BodyCarType3', 'Body6', 6, 100, 0.43, 9.5, 1.5),
    (31, 'BodyCarType3', 'Body7', 7, 140, 0.46, 9, 1.6),
    (32, 'BodyCarType3', 'Body8', 8, 180, 0.5, 8.5, 1.7),
    (33, 'BodyCarType3', 'Body9', 9, 230, 0.55, 8, 1.8),
    (34, 'BodyCarType3', 'Body10', 10, 290, 0.62, 7.5, 1.9),
    (35, 'BodyCarType3', 'Body11', 11, 360, 0.68, 7, 2),
    (36, 'BodyCarType3', 'Body12', 12, 450, 0.75, 6, 2.2);

-- Wheels: looks only, no numbers. The first four are free.
INSERT INTO CarPartsParameters (PartID, CarPartType, CarPartName, CarPartNumb, CarPartPrice, CarAbilityPower, CarAbilityCooldown, CarHP) VALUES
    (37, 'Weel', '1', 1, 0, 0, 0, 0),
    (38, 'Weel', '2', 2, 0, 0, 0, 0),
    (39, 'Weel', '3', 3, 0, 0, 0, 0),
    (40, 'Weel', '4', 4, 0, 0, 0, 0),
    (41, 'Weel', '5', 5, 10, 0, 0, 0),
    (42, 'Weel', '6', 6, 10, 0, 0, 0),
    (43, 'Weel', '7', 7, 10, 0, 0, 0),
    (44, 'Weel', '8', 8, 10, 0, 0, 0),
    (45, 'Weel', '9', 9, 10, 0, 0, 0),
    (46, 'Weel', '10', 10, 10, 0, 0, 0),
    (47, 'Weel', '11', 11, 20, 0, 0, 0),
    (48, 'Weel', '12', 12, 20, 0, 0, 0),
    (49, 'Weel', '13', 13, 20, 0, 0, 0),
    (50, 'Weel', '14', 14, 20, 0, 0, 0),
    (51, 'Weel', '15', 15, 20, 0, 0, 0),
    (52, 'Weel', '16', 16, 20, 0, 0, 0),
    (53, 'Weel', '17', 17, 20, 0, 0, 0),
    (54, 'Weel', '18', 18, 20, 0, 0, 0),
    (55, 'Weel', '19', 19, 35, 0, 0, 0),
    (56, 'Weel', '20', 20, 35, 0, 0, 0),
    (57, 'Weel', '21', 21, 35, 0, 0, 0),
    (58, 'Weel', '22', 22, 35, 0, 0, 0),
    (59, 'Weel', '23', 23, 35, 0, 0, 0),
    (60, 'Weel', '24', 24, 35, 0, 0, 0),
    (61, 'Weel', '25', 25, 35, 0, 0, 0),
    (62, 'Weel', '26', 26, 35, 0, 0, 0),
    (63, 'Weel', '27', 27, 55, 0, 0, 0),
    (64, 'Weel', '28', 28, 55, 0, 0, 0),
    (65, 'Weel', '29', 29, 55, 0, 0, 0),
    (66, 'Weel', '30', 30, 55, 0, 0, 0),
    (67, 'Weel', '31', 31, 55, 0, 0, 0),
    (68, 'Weel', '32', 32, 55, 0, 0, 0),
    (69, 'Weel', '33', 33, 55, 0, 0, 0),
    (70, 'Weel', '34', 34, 55, 0, 0, 0),
    (71, 'Weel', '35', 35, 80, 0, 0, 0),
    (72, 'Weel', '36', 36, 80, 0, 0, 0),
    (73, 'Weel', '37', 37, 80, 0, 0, 0),
    (74, 'Weel', '38', 38, 80, 0, 0, 0),
    (75, 'Weel', '39', 39, 80, 0, 0, 0),
    (76, 'Weel', '40', 40, 80, 0, 0, 0),
    (77, 'Weel', '41', 41, 120, 0, 0, 0),
    (78, 'Weel', '42', 42, 120, 0, 0, 0),
    (79, 'Weel', '43', 43, 120, 0, 0, 0);
