-- The lesson book: one lesson per item kind that opens a help window and teaches something.
-- A lesson is unlocked (Available 1) the first time its kind appears in a race; LessonNumber
-- orders the book in the order the kinds first appear along the single tracks.
-- Picture: Sprites/Lessons/<LessonImageName>; text: the Localisation key LessonTextName.

INSERT INTO TextBook (LessonID, LessonNumber, LessonName, LessonImageName, LessonTextName, Available) VALUES
    (1, 1, 'Shild',     'LessonShild',     'LessonShildText',     0),
    (2, 2, 'Oil',       'LessonOil',       'LessonOilText',       0),
    (3, 3, 'Magnet',    'LessonMagnet',    'LessonMagnetText',    0),
    (4, 4, 'Confusion', 'LessonConfusion', 'LessonConfusionText', 0),
    (5, 5, 'Ice',       'LessonIce',       'LessonIceText',       0),
    -- the goal and the keys, from the card before the first race: first in the book
    (6, 0, 'Goal',      'LessonGoal',      'LessonGoalText',      0);
