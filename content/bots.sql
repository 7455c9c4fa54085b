-- Opponents. BotType "Random" changes lane at random every BotDelay seconds and never looks at
-- the road: it runs into walls on its own, so it suits the first tracks. Any other type ("Smart")
-- reads its lane sensors every 60 × BotDelay frames (BotDelay seconds at 60 fps, longer in real
-- time when the frame rate drops) and steers away from harm.
-- The remote difficulty factor scales both the delay and the hit points; BotHP 1 shows as 100,
-- the same as the starter body of the player's car.

INSERT INTO Bots (PK, BotType, BotDelay, BotHP) VALUES
    (1,  'Random', 1.4, 0.6),   -- Sunday driver: slow, fragile
    (2,  'Random', 1.0, 0.8),
    (3,  'Smart',  0.67, 0.8), -- looks at the road, reacts late (two thirds of a second)
    (4,  'Smart',  0.53, 1.0),
    (5,  'Smart',  0.43, 1.1),
    (6,  'Smart',  0.35, 1.25),
    (7,  'Smart',  0.28, 1.4),
    (8,  'Smart',  0.22, 1.6),
    (9,  'Smart',  0.17, 1.8),
    (10, 'Smart',  0.13, 2.0),  -- champion: reacts in an eighth of a second, twice the starter's health
    -- added after the first balancing report: the step from the random drivers to the reading ones
    (11, 'Smart',  0.8, 0.7);   -- looks at the road, but late and on a fragile car
