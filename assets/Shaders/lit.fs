#version 330

// Per-pixel work is kept small: everything that is the same for a whole frame or a whole draw
// (light and ambient scaled, rim colour, highlight power) is folded on the CPU.
in vec3 fragPosition;
in vec3 fragNormal;

uniform vec4 colDiffuse;       // material colour (instanced: its alpha only; the colour comes per instance)
#ifdef INSTANCE_COLOUR
flat in vec3 fragColour;
#endif
uniform vec3 toLight;          // unit vector toward the sun
uniform vec3 lightTerm;        // sun colour x intensity x diffuse weight
uniform vec3 ambientBase;      // ambient for a sideways face
uniform vec3 ambientUp;        // extra ambient per unit of upward normal (sky from above)
uniform vec3 rimColor;
uniform vec3 lightColor;
uniform vec3 viewPosition;
uniform vec3 fogColor;
uniform vec2 fogScaleBias;     // fog = dist * x + y
uniform vec2 specPowerScale;   // highlight power and strength (0 turns it off)
uniform float unlit;

out vec4 finalColor;

void main()
{
    vec3 toEye = viewPosition - fragPosition;
    float d2 = dot(toEye, toEye);
    float invDist = inversesqrt(max(d2, 1e-8));
#ifdef INSTANCE_COLOUR
    vec3 color = fragColour;
#else
    vec3 color = colDiffuse.rgb;
#endif
    if (unlit < 0.5)
    {
        vec3 n = normalize(fragNormal);
        vec3 v = toEye * invDist;
        // wrapped diffuse keeps the shadow side soft instead of black
        float diffuse = clamp(dot(n, toLight) * 0.77 + 0.23, 0.0, 1.0);
        float rim = 1.0 - clamp(dot(n, v), 0.0, 1.0);
        rim = rim * rim * rim;
        color = color * (ambientBase + ambientUp * n.y + lightTerm * diffuse) + rim * rimColor;
        if (specPowerScale.y > 0.0)
        {
            vec3 h = normalize(toLight + v);
            color += pow(max(dot(n, h), 0.0), specPowerScale.x) * specPowerScale.y * lightColor;
        }
    }
    float fog = clamp(d2 * invDist * fogScaleBias.x + fogScaleBias.y, 0.0, 1.0);
    fog = fog * fog * (3.0 - 2.0 * fog);
    finalColor = vec4(mix(color, fogColor, fog), colDiffuse.a);
}
