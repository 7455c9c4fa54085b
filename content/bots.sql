-- Opponents. BotType "Random" changes lane at random every BotDelay seconds and never looks at
-- the road: it runs into walls on its own, so it suits the first tracks. Any other type ("Smart")
-- reads its lane sensors every BotDelay frames (at 60 fps) and steers away from harm.
-- The remote difficulty factor scales both the delay and the hit points; BotHP 1 shows as 100,
-- the same as the starter body of the player's car.

INSERT INTO Bots (PK, BotType, BotDelay, BotHP) VALUES
    (1,  'Random', 1.4, 0.6),   -- Sunday driver: slow, fragile
    (2,  'Random', 1.0, 0.8),
    (3,  'Smart',  40,  0.8),   -- looks at the road, reacts late (two thirds of a second)
    (4,  'Smart',  32,  1.0),
    (5,  'Smart',  26,  1.1),
    (6,  'Smart',  21,  1.25),
    (7,  'Smart',  17,  1.4),
    (8,  'Smart',  13,  1.6),
    (9,  'Smart',  10,  1.8),
    (10, 'Smart',   8,  2.0);   -- champion: reacts in an eighth of a second, twice the starter's health
