-- Player slots and what each slot has fitted to every car type. Every slot starts with the free
-- starter body; the opponent choice rewrites the bot's slot before each single race. The second
-- player of a two-player race starts on the second car type and other free wheels, so the two cars
-- on the road can be told apart at a glance. Keys: <slot>_<car type>.

INSERT INTO PlayersParams (PlayerType, ActiveCarType) VALUES
    ('Player1Single', 'CarType1'),
    ('BotSingle',     'CarType1'),
    ('Player1Multi',  'CarType1'),
    ('Player2Multi',  'CarType2');

INSERT INTO PlayersCarsParams (PK, PlayerTypeFK, CarType, CarBody, CarWeels) VALUES
    ('Player1Single_CarType1', 'Player1Single', 'CarType1', 'Body1', '1'),
    ('Player1Single_CarType2', 'Player1Single', 'CarType2', 'Body1', '1'),
    ('Player1Single_CarType3', 'Player1Single', 'CarType3', 'Body1', '1'),
    ('BotSingle_CarType1',     'BotSingle',     'CarType1', 'Body1', '3'),
    ('BotSingle_CarType2',     'BotSingle',     'CarType2', 'Body1', '3'),
    ('BotSingle_CarType3',     'BotSingle',     'CarType3', 'Body1', '3'),
    ('Player1Multi_CarType1',  'Player1Multi',  'CarType1', 'Body1', '1'),
    ('Player1Multi_CarType2',  'Player1Multi',  'CarType2', 'Body1', '1'),
    ('Player1Multi_CarType3',  'Player1Multi',  'CarType3', 'Body1', '1'),
    ('Player2Multi_CarType1',  'Player2Multi',  'CarType1', 'Body1', '2'),
    ('Player2Multi_CarType2',  'Player2Multi',  'CarType2', 'Body1', '2'),
    ('Player2Multi_CarType3',  'Player2Multi',  'CarType3', 'Body1', '2');
