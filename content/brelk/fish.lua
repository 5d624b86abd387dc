-- The fish of a scene: they enter along the authored curves through the fish path runtime, swim, flash when
-- hit and are caught when their hits run out. A school belongs to one scene's "FishLayer"; it ends with it.

local fishes = require 'brelk.fishes'
local fx = require 'brelk.fx'

local school = {}
school.__index = school

local kindsByName = {}
for _, kind in ipairs(fishes.kinds) do kindsByName[kind.name] = kind end

local spriteMaterial = nil

-- Sprites drawn with the lit shader's blended twin, which has the rim terms the hit flash sets.
local function fishMaterial()
    if spriteMaterial == nil or isnull(spriteMaterial) then
        spriteMaterial = Material(Shader.Find("Reef/Lit Transparent"))
        spriteMaterial.name = "FishSprite"
    end
    return spriteMaterial
end

local function part(kind, name, parent, position, scale, rotation, material)
    local go = GameObject.CreatePrimitive(kind)
    go.name = name
    go.transform:SetParent(parent, false)
    go.transform.localPosition = position
    go.transform.localScale = scale
    if rotation ~= nil then go.transform.localRotation = rotation end
    go:GetComponent(typeof(MeshRenderer)).sharedMaterial = material
    return go
end

-- A lantern fish of lit primitives, its body along its own forward axis, which the 3D path turns along the way.
local function makeLantern(kind, layer)
    local go = GameObject(kind.name)
    go.transform:SetParent(layer, false)
    go:AddComponent(typeof(CircleCollider2D)).radius = 0.5
    local view = GameObject("FishView")
    view.transform:SetParent(go.transform, false)
    local skin = fx.lit(Color(0.25, 0.75, 0.7, 1))
    part(PrimitiveType.Capsule, "Body", view.transform, Vector3(0, 0, 0), Vector3(0.5, 0.55, 0.4), Quaternion.Euler(90, 0, 0), skin)
    part(PrimitiveType.Cube, "Tail", view.transform, Vector3(0, 0, -0.62), Vector3(0.06, 0.5, 0.3), nil, skin)
    part(PrimitiveType.Sphere, "Lure", view.transform, Vector3(0, 0.42, 0.5), Vector3(0.16, 0.16, 0.16), nil, fx.lit(Color(1.8, 1.6, 0.6, 1)))
    local flash = view:AddComponent(typeof(FishHitProperties))
    flash.rimColor = Color(1, 0.45, 0.3, 1)
    flash.rimInnerColor = Color(1, 0.3, 0.2, 0.5)
    flash.rimWidth = 0.6
    flash.rimInnerPower = 2
    flash.rimAllPower = 1.6
    flash.rimBlend = 1
    return go, flash, nil
end

function school:makeSprite(kind)
    local go = Object.Instantiate(self.prefab)
    go.name = kind.name
    go.transform:SetParent(self.layer, false)
    local size = go.transform:Find("FishView/Size")
    size.localScale = Vector3(kind.scale, kind.scale, 1)
    local body = size:Find("Body")
    local renderer = body:GetComponent(typeof(SpriteRenderer))
    renderer.sprite = self.sprites[kind.sprite]
    renderer.sharedMaterial = fishMaterial()
    if kind.tint ~= nil then renderer.color = Color(kind.tint[1], kind.tint[2], kind.tint[3], 1) end
    go:GetComponent(typeof(BoxCollider2D)).size = Vector2(0.9 * kind.scale, 0.56 * kind.scale)
    return go, body:GetComponent(typeof(FishHitProperties)), body:GetComponent(typeof(Animator))
end

--- A school swimming under layer (a transform). options: log (log every fish's way), onLeave(fish).
function school.new(layer, options)
    local self = setmetatable({ layer = layer, options = options or {}, live = {}, entered = 0, sprites = {} }, school)
    self.prefab = ResourceLoader.LoadObj("Brelk/Prefabs/SpriteFish.prefab")
    if isnull(self.prefab) then
        Debug.LogError("[brelk] the fish prefab did not load")
        self.prefab = nil
    end
    for _, kind in ipairs(fishes.kinds) do
        if kind.sprite ~= nil and self.sprites[kind.sprite] == nil then
            local sprite = ResourceLoader.LoadObj(typeof(Sprite), kind.sprite)
            if isnull(sprite) then Debug.LogError("[brelk] sprite " .. kind.sprite .. " did not load") else self.sprites[kind.sprite] = sprite end
        end
    end
    return self
end

-- Lets one fish of kindName enter along curve (an entry of fishes.curves), startAt seconds into its way (0 unless
-- told); nil when it could not.
function school:enter(kindName, curve, mirrorX, mirrorY, offsetY, startAt)
    local kind = kindsByName[kindName]
    if kind == nil then
        Debug.LogError("[brelk] no fish kind " .. tostring(kindName))
        return nil
    end
    local go, flash, animator
    if kind.body == "lantern" then
        go, flash, animator = makeLantern(kind, self.layer)
    elseif self.prefab ~= nil and self.sprites[kind.sprite] ~= nil then
        go, flash, animator = self:makeSprite(kind)
    else
        return nil
    end
    -- Sprites face right: a leftward leg turns the view half round about x so that they swim upright.
    local autoFix = kind.body == "sprite" and "180" or ""
    local runtime = FishingRuntime.Create(go, curve.file, false, Vector3(0, offsetY, 0), mirrorX, mirrorY, autoFix)
    if runtime == nil then
        Object.Destroy(go)
        return nil
    end
    self.entered = self.entered + 1
    local fish = { go = go, kind = kind, hp = kind.hp, flash = flash, animator = animator, runtime = runtime,
        curve = curve.file, id = go:GetInstanceID(), serial = self.entered }
    self.live[fish.id] = fish
    local label = kind.name .. " #" .. fish.serial
    runtime:RegisterEvent("OnComplete", function()
        if self.options.log then Debug.Log("[brelk] " .. label .. " swam off") end
        self:remove(fish)
    end)
    runtime:RegisterEvent("OnStayEnter", function()
        if self.options.log then Debug.Log("[brelk] " .. label .. " stays") end
    end)
    runtime:RegisterEvent("OnAnim", function(name)
        if fish.animator ~= nil and not isnull(fish.animator) then
            fish.animator:Play(name == "turn" and "dart" or "swim")
        end
    end)
    runtime:SetDuration(startAt or 0)
    if self.options.log then
        Debug.Log(string.format("[brelk] %s enters along %s%s%s", label, curve.file, mirrorX and " mirrored" or "", mirrorY and " upside down" or ""))
    end
    return fish
end

-- The next fish by the table: the boss every bossEvery fish, the others round the curves with a random kind.
function school:enterNext()
    local n = self.entered + 1
    local curves = {}
    for _, curve in ipairs(fishes.curves) do
        local boss = false
        for _, name in ipairs(curve.kinds) do if kindsByName[name] and kindsByName[name].boss then boss = true end end
        if boss == (n % fishes.bossEvery == 0) then curves[#curves + 1] = curve end
    end
    if #curves == 0 then return nil end
    local curve = curves[(n - 1) % #curves + 1]
    local kindName = curve.kinds[math.random(#curve.kinds)]
    local mirrorX = curve.mirror and math.random() < 0.5
    local mirrorY = curve.mirror and math.random() < 0.25
    return self:enter(kindName, curve, mirrorX, mirrorY, (math.random() - 0.5) * 1.6)
end

function school:remove(fish)
    if self.live[fish.id] == nil then return end
    self.live[fish.id] = nil
    if self.options.onLeave then self.options.onLeave(fish) end
    if not isnull(fish.go) then
        fish.runtime:Kill()
        Object.Destroy(fish.go)
    end
end

-- The live fish under a world point, or nil.
function school:at(point)
    Physics2D.SyncTransforms()
    local collider = Physics2D.OverlapPoint(Vector2(point.x, point.y))
    if collider == nil or isnull(collider) then return nil end
    local node = collider.transform
    while node ~= nil do
        local fish = self.live[node.gameObject:GetInstanceID()]
        if fish ~= nil then return fish end
        node = node.parent
    end
    return nil
end

-- One hit: the fish flashes for a moment; true when that was its last hit.
function school:hit(fish)
    fish.hp = fish.hp - 1
    if fish.flash ~= nil then
        fish.flash:Translate()
        fish.flashes = (fish.flashes or 0) + 1
        local mine, left = fish.flashes, 0.12
        fx.every(fish.flash, function(dt)
            if left > 0 then
                left = left - dt
                return true
            end
            if mine == fish.flashes then fish.flash:Recover() end
            return false
        end)
    end
    return fish.hp <= 0
end

-- A caught fish stops, spins and shrinks away.
function school:catch(fish)
    self.live[fish.id] = nil
    fish.runtime:Kill()
    local go = fish.go
    local collider = go:GetComponent(typeof(Collider2D))
    if not isnull(collider) then collider.enabled = false end
    local left = 0.4
    fx.every(go, function(dt)
        if left <= 0 then
            Object.Destroy(go)
            return false
        end
        left = left - dt
        local s = math.max(left / 0.4, 0.01)
        go.transform.localScale = Vector3(s, s, s)
        go.transform:Rotate(0, 0, 720 * dt)
        return true
    end)
end

function school:each(action)
    for _, fish in pairs(self.live) do action(fish) end
end

function school:count()
    local n = 0
    for _ in pairs(self.live) do n = n + 1 end
    return n
end

return school
