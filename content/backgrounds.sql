-- Backgrounds: the race tune and the parallax layers of each road.
-- Layer "1" is the sky (farthest, opaque), the last layer is the road itself. The rows of a
-- background fill the race scene's layer slots in this order, so keep them sorted by number.
-- Speed is texture widths per second of game time: far layers crawl, the road carries the items'
-- pace (about 8 world units a second across the 17.8-unit-wide screen), so every road uses the
-- same road speed whatever its scenery.

INSERT INTO Backgrounds (BackgroundName, BackgroundMusic) VALUES
    ('City',    'RaceCity'),
    ('Forest',  'RaceForest'),
    ('Desert',  'RaceDesert'),
    ('Beach',   'RaceBeach'),
    ('Arctic',  'RaceArctic'),
    ('Fantasy', 'RaceFantasy');

INSERT INTO BackgroundsLayers (BackgroundName, BackgroundLayerNumber, BackgroundLayerSpeed) VALUES
    -- sky, far skyline, near blocks, kerb and lamps, road
    ('City', '1', 0.004),
    ('City', '2', 0.02),
    ('City', '3', 0.05),
    ('City', '4', 0.12),
    ('City', '5', 0.45),
    -- sky, hills, far trees, near trees, road
    ('Forest', '1', 0.004),
    ('Forest', '2', 0.018),
    ('Forest', '3', 0.05),
    ('Forest', '4', 0.13),
    ('Forest', '5', 0.45),
    -- sky, mesas, dunes and cacti, road
    ('Desert', '1', 0.003),
    ('Desert', '2', 0.02),
    ('Desert', '3', 0.08),
    ('Desert', '4', 0.45),
    -- sky, sea, palms and sand, road
    ('Beach', '1', 0.004),
    ('Beach', '2', 0.025),
    ('Beach', '3', 0.09),
    ('Beach', '4', 0.45),
    -- sky with aurora, far peaks, glaciers, snowdrifts, road
    ('Arctic', '1', 0.003),
    ('Arctic', '2', 0.015),
    ('Arctic', '3', 0.04),
    ('Arctic', '4', 0.11),
    ('Arctic', '5', 0.45),
    -- sky, floating islands, castle hills, glowing trees, crystals, road
    ('Fantasy', '1', 0.005),
    ('Fantasy', '2', 0.015),
    ('Fantasy', '3', 0.035),
    ('Fantasy', '4', 0.07),
    ('Fantasy', '5', 0.15),
    ('Fantasy', '6', 0.45);
